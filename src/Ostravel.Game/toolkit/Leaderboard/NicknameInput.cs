using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Web;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// The nickname entry inside the leaderboard panel: the player types a nickname or takes a random
/// suggestion, and submits it. A nickname of 3 to 17 UTF-16 units, counted as typed, is registered with
/// the service; the nickname stored is the one the service replies with, and the panel then reloads.
/// </summary>
public sealed class NicknameInput : Behaviour
{
    public const int MinLength = 3;
    public const int MaxLength = 17;

    public InputField? nicknameInput;
    public Label? ldbNickname;
    public SceneObject? nicknameInputPanel;
    public SceneObject? mainUi;
    public SceneObject? loadingText;
    public YalvoLeaderboardPanel? clp;
    public string namabocil = NicknameSuggestions.Default;

    private readonly OwnedRequests _requests = new();

    protected override void Create()
    {
        if (nicknameInput is not null)
            SetTyped(GameManager.gdt?.nickname ?? "");
    }

    protected override void OnDisable() => _requests.CancelAll();

    /// <summary>
    /// A random suggestion from <see cref="namabocil"/>. The draw leaves out the last entry (N − 1
    /// choices), as the list has always been used.
    /// </summary>
    public void AcakNama()
    {
        var names = (namabocil ?? "").Split(',');
        int pick = names.Length <= 1 ? 0 : World.Random.Range(0, names.Length - 1);
        SetTyped(names[pick]);
    }

    public void SetNickname()
    {
        var typed = nicknameInput?.text ?? "";
        if (typed.Length > MaxLength)
        {
            Alert("Terlalu panjang!", "Kepanjangan woi! Emangnya kereta!?");
            return;
        }
        if (typed.Length < MinLength)
        {
            Alert("Nickname apaan tuh?", "Yang bener dong nickname nya...");
            return;
        }
        loadingText?.SetActive(true);
        mainUi?.SetActive(false);
        StartRoutine(SubmitInitialData(typed));
    }

    public IEnumerator SubmitInitialData(string newnickname)
    {
        if (LeaderboardWire.ServicesOff(World, "SubmitInitialData") || LeaderboardWire.Record(World, "SubmitInitialData") is not { } record)
            yield break;
        if (YalvoLeaderboard.instance is not { } client)
        {
            World.Log.LogError("SubmitInitialData: no YalvoLeaderboard is registered in this scene; nothing was sent.");
            yield break;
        }
        using var request = _requests.Add(LeaderboardWire.Send(World, LeaderboardWire.RegistrationForm(record, newnickname, client.gameUniqueName, withInitialScore: true)));
        yield return Wait.ForRequest(request);
        // A failed request, or a reply that cannot be a nickname, leaves the entry waiting until the panel closes.
        var body = LeaderboardWire.ReadReply(World, request, LeaderboardWire.RegistrationPrefix);
        if (body is null)
            yield break;
        if (!LeaderboardWire.CouldBeNickname(body))
        {
            LeaderboardWire.AcceptNickname(World, body);
            yield break;
        }
        nicknameInputPanel?.SetActive(false);
        if (ldbNickname is not null)
            ldbNickname.text = body;
        LeaderboardWire.AcceptNickname(World, body);
        clp?.ReloadClp();
        loadingText?.SetActive(false);
        mainUi?.SetActive(true);
    }

    private void SetTyped(string text)
    {
        if (nicknameInput is null)
            return;
        nicknameInput.text = text;
        nicknameInput.MoveCaret(text.Length, false);
    }

    private void Alert(string title, string content)
    {
        if (YalvoAlert.me is { } alert)
            alert.Alert(title, content);
        else
            World.Log.LogError($"NicknameInput: no YalvoAlert to show \"{title}\" / \"{content}\".");
    }
}
