using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Monitoring;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Presence;

// The client appends its track id to "?property=" without escaping, so the id is everything after
// that prefix: an "&" in it is part of the id, not the start of another parameter.
public sealed class PresenceEndpoint(IServiceStore store, ServiceSettings settings, ServiceMetrics metrics)
{
    public const string Path = "/index.php";
    private const string Prefix = "?property=";

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "heartbeat";
        var query = context.Request.QueryString.Value ?? "";
        if (!query.StartsWith(Prefix, StringComparison.Ordinal))
            return Reply.Error(context, StatusCodes.Status400BadRequest, "expected \"?property=\" followed by the track id");
        var property = Uri.UnescapeDataString(query[Prefix.Length..]);
        var max = settings.Presence.MaxPropertyLength;
        if (property.Length == 0 || property.Length > max)
            return Reply.Error(context, StatusCodes.Status400BadRequest, $"property must be 1 to {max} characters long");
        if (property.Any(char.IsControl))
            return Reply.Error(context, StatusCodes.Status400BadRequest, "property must not hold control characters");
        log.Game = property;
        await store.RecordHeartbeatAsync(property);
        metrics.Ping();
        return Reply.Text(context, "ok");
    }
}
