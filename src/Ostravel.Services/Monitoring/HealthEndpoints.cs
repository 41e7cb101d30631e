using Ostravel.Services.Http;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Monitoring;

// /health: the process answers (the game's connectivity probe reads its "ok").
// /ready: the store answers and holds every migration; a proxy sends requests only to a ready instance.
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health", (HttpContext context) =>
        {
            RequestOutcome.Of(context).Kind = "health";
            return Reply.Text(context, "ok");
        });
        routes.MapGet("/ready", async (HttpContext context, IServiceStore store) =>
        {
            RequestOutcome.Of(context).Kind = "ready";
            string? problem;
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                problem = await store.ReadinessProblemAsync(timeout.Token);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or OperationCanceledException or InvalidOperationException)
            {
                problem = "store unreachable: " + e.GetType().Name;
            }
            return problem is null ? Reply.Text(context, "ready") : Reply.Error(context, StatusCodes.Status503ServiceUnavailable, "not ready: " + problem);
        });
    }
}
