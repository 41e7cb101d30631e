namespace Ostravel.Services.Http;

public static class Reply
{
    public static IResult Text(HttpContext context, string body, string outcome = "ok")
    {
        RequestOutcome.Of(context).Outcome = outcome;
        return new PlainTextResult(StatusCodes.Status200OK, body);
    }

    // The message is for a person reading the reply; the client only looks at the status.
    public static IResult Error(HttpContext context, int status, string message)
    {
        RequestOutcome.Of(context).Outcome = message;
        return new PlainTextResult(status, message);
    }
}
