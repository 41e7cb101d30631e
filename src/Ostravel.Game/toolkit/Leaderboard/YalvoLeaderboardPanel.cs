/*
 * Runs the leaderboard window as a chain of routines, each starting the next: Create or Retry
 * starts SubmitNewScore, a successful reply starts InitCldb, and after its pause FetchLeaderboard
 * asks for the list, parses it and has AddRow build the rows. ReloadClp, called by the nickname
 * entry once a name is registered, joins the chain at InitCldb. The routines share the live save
 * record, the game name held by the scene's YalvoLeaderboard, and one set of owned requests that
 * is cancelled when the panel is disabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.Web;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// The leaderboard panel. On opening it shows the player's nickname and score, raises the score to the
/// coin balance when that is higher, sends the score and, two seconds after the service took it, lists the
/// leaderboard with the player's own rows marked. A player without a nickname gets the nickname entry
/// instead. When the services are off or a request fails, <see cref="unavailable"/> says so and offers
/// <see cref="Retry"/>, instead of a loading line that never ends.
/// </summary>
public sealed class YalvoLeaderboardPanel : Behaviour
{
    /// <summary>Rows made per frame, so that a very long list never stalls the game.</summary>
    public const int RowsPerFrame = 100;

    /// <summary>
    /// The row template: AddRow fills a copy through its LdbPlayerInfo, so the template must carry
    /// one.
    /// </summary>
    public Template? plc;
    /// <summary>
    /// Rows become children of sv, while svparent is what gets shown and hidden around them.
    /// </summary>
    public SceneObject? sv;
    public SceneObject? svparent;
    public SceneObject? loadingtext;
    public SceneObject? nicknameInputPanel;
    public Label? username;
    public Label? score;

    /// <summary>Shown instead of the list when the leaderboard cannot be reached; carries the retry button.</summary>
    public SceneObject? unavailable;

    /// <summary>
    /// Each request is added here before it is awaited, so that OnDisable can cancel whatever is
    /// still running.
    /// </summary>
    private readonly OwnedRequests _requests = new();

    protected override void Create()
    {
        if (LeaderboardWire.Record(World, "YalvoLeaderboardPanel") is not { } record)
            return;
        if (username is not null)
            username.text = record.nickname;
        // The score only ever rises here: with 120 coins a score of 100 becomes 120, with 80 coins
        // it stays 100. This comes before the label is filled and the score is sent, so both use
        // the raised value.
        if (YalvoCoins.cc is { } wallet && wallet.currentcoin > record.poin)
        {
            record.poin = wallet.currentcoin;
            GameManager.instance?.SaveData();
        }
        if (score is not null)
            score.text = record.poin.ToString(CultureInfo.InvariantCulture);
        // An empty nickname means none chosen yet. Nothing is sent from here; the nickname entry
        // registers the player and then calls ReloadClp.
        if (record.nickname == "")
        {
            nicknameInputPanel?.SetActive(true);
            return;
        }
        nicknameInputPanel?.SetActive(false);
        svparent?.SetActive(false);
        unavailable?.SetActive(false);
        StartRoutine(SubmitNewScore());
    }

    /// <summary>Asks the service again after it could not be reached: the score first, then the list.</summary>
    public void Retry()
    {
        unavailable?.SetActive(false);
        svparent?.SetActive(false);
        loadingtext?.SetActive(true);
        if (sv is not null)
        {
            // AddRow only appends, so rows left from an earlier list would show up again beside
            // the new ones.
            foreach (var row in sv.Transform.Children)
                World.Destroy(row.Object);
        }
        StartRoutine(SubmitNewScore());
    }

    private void ShowUnavailable()
    {
        loadingtext?.SetActive(false);
        svparent?.SetActive(false);
        if (unavailable is null)
        {
            World.Log.LogError($"YalvoLeaderboardPanel on \"{Object.Path}\": the leaderboard cannot be reached and there is no \"unavailable\" panel to say so.");
            return;
        }
        unavailable.SetActive(true);
    }

    protected override void OnDisable() => _requests.CancelAll();

    /// <summary>
    /// Skips the score update that Retry makes, because the registration just sent by the nickname
    /// entry already carried the score as "initialscore".
    /// </summary>
    public void ReloadClp()
    {
        svparent?.SetActive(false);
        loadingtext?.SetActive(true);
        if (sv is not null)
        {
            foreach (var row in sv.Transform.Children)
                World.Destroy(row.Object);
        }
        StartRoutine(InitCldb());
    }

    public void DestroyLeaderboard() => World.Destroy(Object);

    public void ToggleGo(SceneObject go)
    {
        if (go is null)
        {
            World.Log.LogError($"YalvoLeaderboardPanel on \"{Object.Path}\": ToggleGo needs a scene object.");
            return;
        }
        go.SetActive(!go.ActiveInHierarchy);
    }

    public IEnumerator SubmitNewScore()
    {
        if (Client("SubmitNewScore") is not { } client)
            yield break;
        if (LeaderboardWire.ServicesOff(World, "SubmitNewScore"))
        {
            ShowUnavailable();
            yield break;
        }
        if (LeaderboardWire.Record(World, "SubmitNewScore") is not { } record)
            yield break;
        using var request = _requests.Add(LeaderboardWire.Send(World, LeaderboardWire.ScoreUpdateForm(record, client.gameUniqueName)));
        yield return Wait.ForRequest(request);
        // Only null means failure; the text of the reply is not examined, so even an empty body
        // leads on to the list.
        if (LeaderboardWire.ReadReply(World, request, LeaderboardWire.ScoreUpdatePrefix) is not null)
            StartRoutine(InitCldb());
        else
            ShowUnavailable();
    }

    public IEnumerator InitCldb()
    {
        yield return Wait.Seconds(2);
        StartRoutine(FetchLeaderboard());
    }

    public IEnumerator InitCldb5s()
    {
        yield return Wait.Seconds(5);
        StartRoutine(FetchLeaderboard());
    }

    public IEnumerator FetchLeaderboard()
    {
        if (Client("FetchLeaderboard") is not { } client)
            yield break;
        if (LeaderboardWire.ServicesOff(World, "FetchLeaderboard"))
        {
            ShowUnavailable();
            yield break;
        }
        if (LeaderboardWire.Record(World, "FetchLeaderboard") is not { } record)
            yield break;
        string? body;
        // The block ends before the rows are built, so the request is not held open over the
        // frames that a long list takes.
        using (var request = _requests.Add(LeaderboardWire.Send(World, LeaderboardWire.ListForm(record, client.gameUniqueName))))
        {
            yield return Wait.ForRequest(request);
            body = LeaderboardWire.ReadReply(World, request, LeaderboardWire.ListPrefix);
        }
        if (body is null)
        {
            ShowUnavailable();
            yield break;
        }
        svparent?.SetActive(true);
        loadingtext?.SetActive(false);

        var rows = new List<LeaderboardListRow>();
        // For example, "id,Ana,50,7@x,y@" gives one row, one skipped piece and "x,y" as
        // firstShort; the empty piece after the last "@" is not counted.
        int skipped = LeaderboardList.Parse(body, rows, out var firstShort);
        if (skipped > 0)
            World.Log.LogError($"FetchLeaderboard: {skipped} row(s) with fewer than four fields (flag id, nickname, score, player id) were left out, the first being \"{LogText.Excerpt(firstShort, 100)}\".");
        if (rows.Count == 0)
            yield break;
        // The list object may have been destroyed during the wait for the reply, so it is checked
        // here and not before sending.
        if (plc is null || sv is null || sv.IsDestroyed)
        {
            World.Log.LogError($"YalvoLeaderboardPanel on \"{Object.Path}\": the row template (plc) or the list (sv) is missing; {rows.Count} row(s) not shown.");
            yield break;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            // With 250 rows the routine pauses before rows 100 and 200, counted from 0, and so
            // spreads them over three frames.
            if (i > 0 && i % RowsPerFrame == 0)
                yield return null;
            AddRow(rows[i]);
        }
    }

    /// <summary>
    /// Registers the nickname already in the record, without a score, and stores the name the
    /// service replies with if it passes the nickname check.
    /// </summary>
    public IEnumerator SubmitInitialData()
    {
        if (Client("SubmitInitialData") is not { } client || LeaderboardWire.ServicesOff(World, "SubmitInitialData") || LeaderboardWire.Record(World, "SubmitInitialData") is not { } record)
            yield break;
        using var request = _requests.Add(LeaderboardWire.Send(World, LeaderboardWire.RegistrationForm(record, record.nickname, client.gameUniqueName, withInitialScore: false)));
        yield return Wait.ForRequest(request);
        if (LeaderboardWire.ReadReply(World, request, LeaderboardWire.RegistrationPrefix) is { } body)
            LeaderboardWire.AcceptNickname(World, body);
    }

    private void AddRow(LeaderboardListRow row)
    {
        var copy = World.Instantiate(plc!);
        if (copy.GetBehaviour<LdbPlayerInfo>() is { } info)
        {
            // LdbPlayerInfo reads flagid half a second after its creation, so setting it right
            // after Instantiate is early enough.
            info.flagid = row.FlagId;
            if (info.nickname is not null)
                info.nickname.text = row.Nickname;
            if (info.score is not null)
                info.score.text = row.Score;
            // Own rows are found by player id, not by nickname, which another player's row could
            // also show.
            if (GameManager.gdt is { } record && row.PlayerId == record.playerid)
                info.green?.SetActive(true);
        }
        else
        {
            World.Log.LogError($"YalvoLeaderboardPanel on \"{Object.Path}\": the row template \"{plc!.Name}\" carries no LdbPlayerInfo.");
        }
        // Keeping the world place can alter the local scale to make up for the parent's, so the
        // scale is reset after the move, not before.
        copy.Transform.SetParent(sv!.Transform, keepWorldPlace: true);
        copy.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Looks the client up anew for each request, since the registered instance becomes null once
    /// its object is gone; callers stop on null, which is already logged here.
    /// </summary>
    private YalvoLeaderboard? Client(string who)
    {
        if (YalvoLeaderboard.instance is { } client)
            return client;
        World.Log.LogError($"{who}: no YalvoLeaderboard is registered in this scene; nothing was sent.");
        return null;
    }
}
