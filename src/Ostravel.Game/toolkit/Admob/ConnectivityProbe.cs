using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>
/// Asks a page whether the game is online; any failure (no connection, an error status, a reply that could
/// not be read) puts up the no-network alert. The page is the game's own services' health page unless a
/// placer names another.
/// </summary>
internal static class ConnectivityProbe
{
    public const string HealthPath = "/health";

    // Only the outcome counts, but a page a placer names may be a whole home page, larger than the
    // web client's default bound.
    public const int MaxReplyBytes = 1024 * 1024;

    public static string Address(World world, string probeUrl) =>
        probeUrl.Length > 0 ? probeUrl : world.ServicesUrl.Length > 0 ? world.ServicesUrl.TrimEnd('/') + HealthPath : "";

    public static IEnumerator CheckInternetConnection(World world, string probeUrl)
    {
        var address = Address(world, probeUrl);
        if (address.Length == 0)
        {
            // The game's services are off and no page was named: there is nothing to reach.
            DraskaAdmob.me?.ShowNoNetAlert();
            yield break;
        }
        var request = world.Web.Get(address, MaxReplyBytes);
        try
        {
            yield return Wait.ForRequest(request);
            if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError or WebResult.DataProcessingError)
                DraskaAdmob.me?.ShowNoNetAlert();
        }
        finally
        {
            request.Dispose();
        }
    }
}
