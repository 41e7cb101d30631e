/*
 * Copies an HTTP response into memory, so that tests can check its status, type and body after the
 * response is disposed.
 */
using System.Net;
using System.Text;

namespace Ostravel.Services.Tests.Support;

public sealed record Answer(HttpStatusCode Status, string? ContentType, byte[] Bytes)
{
    public string Text => Encoding.UTF8.GetString(Bytes);

    public static async Task<Answer> ReadAsync(HttpResponseMessage response) =>
        new(response.StatusCode, response.Content.Headers.ContentType?.ToString(), await response.Content.ReadAsByteArrayAsync());
}
