namespace Ostravel.Services.Http;

// What a handler tells the request log about its request; kept in HttpContext.Features.
public sealed class RequestOutcome
{
    public string Kind { get; set; } = "other";
    public string Game { get; set; } = "-";
    public string Outcome { get; set; } = "-";

    public static RequestOutcome Of(HttpContext context)
    {
        var outcome = context.Features.Get<RequestOutcome>();
        if (outcome is null)
        {
            outcome = new RequestOutcome();
            context.Features.Set(outcome);
        }
        return outcome;
    }
}
