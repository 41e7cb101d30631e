using System.Text;

namespace Ostravel.Services.Http;

public static class Reply
{
    private const string PlainText = "text/plain; charset=utf-8";

    public static IResult Text(HttpContext context, string body, string outcome = "ok")
    {
        RequestOutcome.Of(context).Outcome = outcome;
        return Results.Text(body, PlainText, Encoding.UTF8);
    }

    // The message is for a person reading the reply; the client only looks at the status.
    public static IResult Error(HttpContext context, int status, string message)
    {
        RequestOutcome.Of(context).Outcome = message;
        return Results.Text(message, PlainText, Encoding.UTF8, status);
    }
}
