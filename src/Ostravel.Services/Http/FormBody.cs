using System.Buffers;

namespace Ostravel.Services.Http;

// Reads a form body ourselves rather than through HttpRequest.ReadFormAsync, so that an oversized
// body is a 413 and a malformed one a 400 whatever the framework's own limits are.
public sealed class FormBody
{
    private const string FormType = "application/x-www-form-urlencoded";

    private const int MaxFields = 64;

    private readonly string[] _names;
    private readonly string[] _values;

    private FormBody(string[] names, string[] values)
    {
        _names = names;
        _values = values;
    }

    public IReadOnlyCollection<string> Names => _names;

    public bool Has(string name) => Array.IndexOf(_names, name) >= 0;

    // Each field is there once at most: Parse refuses a form that names one twice.
    public string? Get(string name) => Array.IndexOf(_names, name) is var at and >= 0 ? _values[at] : null;

    public static async ValueTask<(FormBody? Form, IResult? Error)> ReadAsync(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        if (request.ContentType is { } contentType && !IsForm(contentType))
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
                // The server delivers no more than the declared length: no read is needed to find the end.
                if (length == request.ContentLength) break;
            }
            return Parse(context, buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The media type alone decides, whatever parameters follow it ("; charset=utf-8").
    private static bool IsForm(string contentType)
    {
        var semicolon = contentType.IndexOf(';');
        var media = (semicolon < 0 ? contentType : contentType[..semicolon]).AsSpan().Trim();
        return media.Equals(FormType, StringComparison.OrdinalIgnoreCase);
    }

    private static (FormBody?, IResult?) Parse(HttpContext context, ReadOnlySpan<byte> body)
    {
        if (FormDecoder.Decode(body, MaxFields) is not { } fields)
            return (null, Reply.Error(context, StatusCodes.Status400BadRequest, $"malformed form body: more than {MaxFields} fields"));
        var names = new string[fields.Count];
        var values = new string[fields.Count];
        for (var i = 0; i < fields.Count; i++)
        {
            (names[i], values[i]) = fields[i];
            if (Array.IndexOf(names, names[i], 0, i) >= 0)
                return (null, Reply.Error(context, StatusCodes.Status400BadRequest, $"field \"{Shorten(names[i])}\" given twice"));
        }
        return (new FormBody(names, values), null);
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
