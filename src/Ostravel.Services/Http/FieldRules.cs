/*
 * Checks form fields for the request handlers, which return a non-null result to the client as it
 * is and go on when it is null. A null value means the field was absent and is answered as
 * missing; an empty one counts as present and fails the check of its content. CheckScore and
 * CheckGameData also parse, and their out values are meant for use only after a null result.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ostravel.Services.Http;

// Checks of single form fields. Each returns the error reply, or null when the value is good.
public static class FieldRules
{
    // Ids and names that end up in list rows or log lines: no separators, no control characters.
    public static IResult? CheckName(HttpContext context, string field, string? value, int maxLength)
    {
        if (value is null) return Missing(context, field);
        return NameProblem(field, value, maxLength) is { } problem ? Reply.Error(context, StatusCodes.Status400BadRequest, problem) : null;
    }

    /// <summary>
    /// Returns plain text and needs no HttpContext, so the rule can be applied outside a request.
    /// The length counts UTF-16 units, so an emoji outside the basic plane takes two.
    /// </summary>
    public static string? NameProblem(string field, string value, int maxLength)
    {
        if (value.Length == 0 || value.Length > maxLength) return $"field \"{field}\" must be 1 to {maxLength} characters long";
        if (!WireText.IsClean(value)) return $"field \"{field}\" must not hold \",\", \"@\" or control characters";
        return null;
    }

    public static IResult? CheckScore(HttpContext context, string field, string? value, int min, int max, out int score)
    {
        score = 0;
        if (value is null) return Missing(context, field);
        // "-5" and "+5" pass; " 5", "5.0", "1,000" and 3000000000, which overflows an int, do not.
        // A failed parse leaves score at 0, but a number out of range stays in it beside the
        // error.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score))
            return Reply.Error(context, StatusCodes.Status400BadRequest, $"field \"{field}\" must be a whole number");
        if (score < min || score > max)
            return Reply.Error(context, StatusCodes.Status400BadRequest, $"field \"{field}\" must lie between {min} and {max}");
        return null;
    }

    public static IResult? CheckGameData(HttpContext context, string? value, int maxBytes, out JsonDocument? document)
    {
        document = null;
        if (value is null) return Missing(context, "gamedata");
        // The limit is in UTF-8 bytes, not characters: "é" counts as 2. It is checked before
        // parsing, so no work goes into an oversized value.
        if (Encoding.UTF8.GetByteCount(value) > maxBytes)
            return Reply.Error(context, StatusCodes.Status413PayloadTooLarge, $"field \"gamedata\" larger than {maxBytes} bytes");
        try
        {
            // Nesting deeper than 32 levels throws JsonException as well and gets the same 400.
            // The caller owns the document and should dispose it.
            document = JsonDocument.Parse(value, new JsonDocumentOptions { MaxDepth = 32 });
            return null;
        }
        catch (JsonException)
        {
            return Reply.Error(context, StatusCodes.Status400BadRequest, "field \"gamedata\" is not valid JSON");
        }
    }

    /// <summary>
    /// Refuses the first name outside the allowed list, compared with exact case. It does not
    /// notice absent fields; those are left to the checks of each value.
    /// </summary>
    public static IResult? CheckOnly(HttpContext context, FormBody form, params string[] allowed)
    {
        foreach (var name in form.Names)
        {
            if (Array.IndexOf(allowed, name) < 0)
                return Reply.Error(context, StatusCodes.Status400BadRequest, $"unexpected field \"{FormBody.Shorten(name)}\"");
        }
        return null;
    }

    public static IResult Missing(HttpContext context, string field) =>
        Reply.Error(context, StatusCodes.Status400BadRequest, $"field \"{field}\" is missing");
}
