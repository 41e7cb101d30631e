using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Ostravel.Services.Http;

// Reads a form body ourselves rather than through HttpRequest.ReadFormAsync, so that an oversized
// body is a 413 and a malformed one a 400 whatever the framework's own limits are.
public sealed class FormBody
{
    private readonly Dictionary<string, string> fields;

    private FormBody(Dictionary<string, string> fields) => this.fields = fields;

    public IReadOnlyCollection<string> Names => fields.Keys;

    public bool Has(string name) => fields.ContainsKey(name);

    public string? Get(string name) => fields.GetValueOrDefault(name);

    public static async Task<(FormBody? Form, IResult? Error)> ReadAsync(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        if (request.ContentType is { } contentType
            && !(MediaTypeHeaderValue.TryParse(contentType, out var media)
                 && media.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)))
        {
            return (null, Reply.Error(context, StatusCodes.Status415UnsupportedMediaType,
                "body must be application/x-www-form-urlencoded"));
        }
        if (request.ContentLength > maxBytes)
            return (null, TooLarge(context, maxBytes));

        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, (int?)request.ContentLength + 1 ?? 4096));
        try
        {
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) return (null, TooLarge(context, maxBytes));
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
                }
                catch (BadHttpRequestException e)
                {
                    // The framework gave up on the body (broken chunks, too slow, over its own limit):
                    // an answer like any other bad request, not a fault of the service.
                    return (null, Refused(context, e));
                }
                if (read == 0) break;
                length += read;
                if (length > maxBytes) return (null, TooLarge(context, maxBytes));
            }
            return Parse(context, Encoding.UTF8.GetString(buffer, 0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static (FormBody?, IResult?) Parse(HttpContext context, string body)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        // Disposing hands the reader's 8 K-character buffer back to the pool; without it every request allocates one.
        using var reader = new FormReader(body) { ValueCountLimit = 64 };
        try
        {
            while (reader.ReadNextPair() is { } pair)
            {
                if (!fields.TryAdd(pair.Key, pair.Value))
                    return (null, Reply.Error(context, StatusCodes.Status400BadRequest, $"field \"{Shorten(pair.Key)}\" given twice"));
            }
        }
        catch (InvalidDataException e)
        {
            return (null, Reply.Error(context, StatusCodes.Status400BadRequest, "malformed form body: " + e.Message));
        }
        return (new FormBody(fields), null);
    }

    private static IResult Refused(HttpContext context, BadHttpRequestException e) => e.StatusCode switch
    {
        StatusCodes.Status408RequestTimeout => Reply.Error(context, e.StatusCode, "body arrived too slowly"),
        StatusCodes.Status413PayloadTooLarge => Reply.Error(context, e.StatusCode, "body larger than the server accepts"),
        _ => Reply.Error(context, e.StatusCode, "malformed body: " + Shorten(e.Message, 120)),
    };

    private static IResult TooLarge(HttpContext context, int maxBytes) =>
        Reply.Error(context, StatusCodes.Status413PayloadTooLarge, $"body larger than {maxBytes} bytes");

    // Field names come from the client; keep them short and on one line in replies and logs.
    public static string Shorten(string text, int length = 32)
    {
        var clean = WireText.Strip(text);
        return clean.Length <= length ? clean : clean[..length] + "...";
    }
}
