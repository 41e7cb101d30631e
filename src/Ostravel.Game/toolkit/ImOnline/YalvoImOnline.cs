using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Toolkit.Web;

namespace Ostravel.Game.Toolkit.ImOnline;

/// <summary>
/// Tells the presence service that the game runs: one ping at creation, then one every
/// <see cref="tInterval"/> seconds of game time while the object lives. An empty <see cref="trackid"/>
/// turns the heartbeat off for good. Replies are only logged, and only their start
/// (<see cref="LogText.MaxReplyChars"/> characters).
/// </summary>
public sealed class YalvoImOnline : Behaviour
{
    public const string Path = "/index.php";

    // seconds of game time between two pings
    public float tInterval = 300;
    public string trackid = "";

    private readonly OwnedRequests _requests = new();

    protected override void Create()
    {
        if (trackid == "")
            return;
        if (string.IsNullOrEmpty(World.ServicesUrl))
        {
            World.Log.Log($"YalvoImOnline on \"{Object.Path}\": the game's web services are off; no presence pings are sent.");
            return;
        }
        StartRoutine(GetRequest(Address()));
        StartRoutine(StartTheLoop());
    }

    protected override void OnDisable() => _requests.CancelAll();

    /// <summary>The track id goes in as it is, unescaped: an "&amp;" in it stays part of the id.</summary>
    public string Address() => World.ServicesUrl + Path + "?property=" + trackid;

    public IEnumerator StartTheLoop()
    {
        yield return Wait.Seconds(tInterval);
        StartRoutine(GetRequest(Address()));
        StartRoutine(StartTheLoop());
    }

    public IEnumerator GetRequest(string uri)
    {
        var label = uri[(uri.LastIndexOf('/') + 1)..];
        using var request = _requests.Add(World.Web.Get(uri));
        yield return Wait.ForRequest(request);
        switch (request.Result)
        {
            case WebResult.Success:
                World.Log.Log(label + ":\nReceived: " + LogText.Excerpt(request.Text));
                break;
            case WebResult.ProtocolError:
                World.Log.LogError(label + ": HTTP Error: " + LogText.Excerpt(request.Error));
                break;
            default:
                World.Log.LogError(label + ": Error: " + LogText.Excerpt(request.Error));
                break;
        }
    }
}
