using System.Collections;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Web;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// The leaderboard client of its scene: names this game on the service and opens the leaderboard panel.
/// It lives and dies with its scene; the panel, the nickname entry and the menu buttons reach it through
/// <see cref="instance"/>.
/// </summary>
public sealed class YalvoLeaderboard : Behaviour
{
    private static readonly ClassReference<YalvoLeaderboard> Registered = new();

    /// <summary>The client created last; null once its object is gone (scenes carry their own).</summary>
    public static YalvoLeaderboard? instance
    {
        get => Registered.Value;
        set => Registered.Value = value;
    }

    public string gameUniqueName = "vintarosk";
    public Template? leaderboardPanel;

    private readonly OwnedRequests _requests = new();

    protected override void Create() => instance = this;

    protected override void OnDisable() => _requests.CancelAll();

    /// <summary>One more panel at the top level of the current scene, whether or not one is open.</summary>
    public void ShowLeaderboard()
    {
        if (leaderboardPanel is null)
        {
            World.Log.LogError($"YalvoLeaderboard on \"{Object.Path}\": no leaderboardPanel template is set; no panel was opened.");
            return;
        }
        World.Instantiate(leaderboardPanel);
    }

    public void SubmitNewScore() => StartRoutine(SubmitNs());

    public IEnumerator SubmitNs()
    {
        if (LeaderboardWire.ServicesOff(World, "SubmitNs") || LeaderboardWire.Record(World, "SubmitNs") is not { } record)
            yield break;
        var request = _requests.Add(LeaderboardWire.Send(World, LeaderboardWire.ScoreUpdateForm(record, gameUniqueName)));
        using (request)
        {
            yield return Wait.ForRequest(request);
            LeaderboardWire.ReadReply(World, request, LeaderboardWire.ScoreUpdatePrefix);
        }
    }

    public IEnumerator InitCl()
    {
        yield return Wait.Seconds(1.5f);
        StartRoutine(SubmitInitialData());
    }

    public IEnumerator SubmitInitialData()
    {
        if (LeaderboardWire.ServicesOff(World, "SubmitInitialData") || LeaderboardWire.Record(World, "SubmitInitialData") is not { } record)
            yield break;
        var request = _requests.Add(LeaderboardWire.Send(World, LeaderboardWire.RegistrationForm(record, record.nickname, gameUniqueName, withInitialScore: false)));
        using (request)
        {
            yield return Wait.ForRequest(request);
            if (LeaderboardWire.ReadReply(World, request, LeaderboardWire.RegistrationPrefix) is { } body)
                LeaderboardWire.AcceptNickname(World, body);
        }
    }
}
