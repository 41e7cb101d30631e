using Ostravel.Engine.Platform;

namespace Ostravel.Game.Toolkit.Web;

/// <summary>
/// The web requests a behaviour has in flight: the leaderboard's and the presence pings. When its object is
/// destroyed or switched off, its routines end and would never read the replies, so the requests are
/// cancelled then instead of running on.
/// </summary>
public sealed class OwnedRequests
{
    private readonly List<WebRequest> _requests = [];

    public WebRequest Add(WebRequest request)
    {
        _requests.RemoveAll(static r => r.IsDone);
        _requests.Add(request);
        return request;
    }

    public void CancelAll()
    {
        foreach (var request in _requests)
            request.Dispose();
        _requests.Clear();
    }
}
