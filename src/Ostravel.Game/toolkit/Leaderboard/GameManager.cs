using System.Globalization;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// Owns the save record: loads it when created, and writes it whole, as one JSON text under
/// "gamedata" + <see cref="gdversion"/>, each time someone calls <see cref="SaveData"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    private static readonly ClassReference<GameManager> Registered = new();

    private YalvoGameData? _record;

    /// <summary>
    /// The live manager; a manager created later replaces an earlier one. Null once it was destroyed or its
    /// world ended, and for behaviours of another world.
    /// </summary>
    public static GameManager? instance
    {
        get => Registered.Value;
        set => Registered.Value = value;
    }

    /// <summary>The live manager's record. A reset replaces the object, so fetch it through here each time.</summary>
    public static YalvoGameData? gdt => instance?._record;

    public const string FirstScene = "Scene";
    public const string FirstAction = "a1";

    public string gdversion = "1";

    public string Key => "gamedata" + gdversion;

    protected override void Create()
    {
        instance = this;
        Object.SurviveSceneLoads();
        LoadData();
        ResumeAtGivenStep();
    }

    // --step: the record resumes there for this run; the next checkpoint stores where play has got to.
    private void ResumeAtGivenStep()
    {
        if (MakerOptions.For(World).StartAction is not { Length: > 0 } step || _record is null)
            return;
        if (World.Content.FindTemplate(step) is null)
        {
            World.Log.LogError($"GameManager: there is no story step \"{step}\" to resume at; the record's \"{_record.currentaction}\" stays.");
            return;
        }
        _record.currentaction = step;
        World.Log.Log($"GameManager: this run resumes the story at \"{step}\" (not saved until a checkpoint).");
    }

    public void LoadData()
    {
        var prefs = World.Prefs;
        if (!prefs.HasKey(Key))
        {
            ResetGameData();
            return;
        }
        var text = prefs.GetString(Key);
        var record = YalvoGameData.FromJson(text, out var problem);
        if (record is not null)
        {
            _record = record;
            if (UnknownStoryPosition(record) is { } unknown)
                RestartStory(text, unknown);
            return;
        }
        // Keep the unreadable text where the player (or support) can still get at it, and go on with what
        // could still be read of it.
        if (text.Length == 0 && prefs.GetInt(Key, int.MinValue) is var number && number != int.MinValue)
            text = number.ToString(CultureInfo.InvariantCulture);
        var backup = FreeBackupKey(text);
        prefs.SetString(backup, text);
        var kept = new List<string>();
        _record = YalvoGameData.Salvage(text, Fresh(), kept);
        if (UnknownStoryPosition(_record) is not null)
        {
            _record.currentscene = FirstScene;
            _record.currentaction = FirstAction;
            kept.Remove("currentscene");
            kept.Remove("currentaction");
        }
        var made = kept.Count == 0
            ? "a fresh record was made"
            : $"a record was made with what could be read of it ({string.Join(", ", kept)}) and fresh values for the rest";
        World.Log.LogError($"GameManager: the save record under \"{Key}\" is not a valid record ({problem}); its text was kept under \"{backup}\" and {made}.");
        SaveData();
    }

    public void SaveData()
    {
        if (_record is null)
        {
            World.Log.LogError("GameManager: there is no save record to save.");
            return;
        }
        World.Prefs.SetString(Key, _record.ToJson());
    }

    public void ResetGameData()
    {
        _record = Fresh();
        SaveData();
    }

    private YalvoGameData Fresh() => new()
    {
        poin = 0,
        nickname = "",
        currentscene = FirstScene,
        currentaction = FirstAction,
        playerid = World.Random.Range(11111, 99999).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Why the content cannot stage the record's story position (a scene or story action it does not have),
    /// or null when it can. Content without the first scene and action (a test's) is not judged.
    /// </summary>
    private string? UnknownStoryPosition(YalvoGameData record)
    {
        var content = World.Content;
        if (content.FindScene(FirstScene) is null || content.FindTemplate(FirstAction) is null)
            return null;
        if (content.FindScene(record.currentscene) is null)
            return $"there is no scene \"{record.currentscene}\"";
        if (content.FindTemplate(record.currentaction) is null)
            return $"there is no story action \"{record.currentaction}\"";
        return null;
    }

    private void RestartStory(string text, string unknown)
    {
        var backup = FreeBackupKey(text);
        World.Prefs.SetString(backup, text);
        World.Log.LogError($"GameManager: the save record under \"{Key}\" resumes where this game cannot ({unknown}); its text was kept under \"{backup}\", the score, nickname and player id stay, and the story starts again from \"{FirstAction}\" in \"{FirstScene}\".");
        _record!.currentscene = FirstScene;
        _record.currentaction = FirstAction;
        SaveData();
    }

    public void SetNickname(string nck)
    {
        if (_record is null)
        {
            World.Log.LogError("GameManager: there is no save record to set the nickname in.");
            return;
        }
        // The store keeps text as UTF-8, where a lone surrogate becomes U+FFFD; the record in memory
        // holds what the store will give back after a restart.
        _record.nickname = WellFormed(nck ?? "");
        SaveData();
    }

    private static string WellFormed(string text) =>
        HasLoneSurrogate(text) ? System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text)) : text;

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }
        return false;
    }

    /// <summary>The first of key.bak, key.bak2, ... that is unused or already holds this same text.</summary>
    private string FreeBackupKey(string text)
    {
        var prefs = World.Prefs;
        for (int i = 1; ; i++)
        {
            var candidate = Key + ".bak" + (i == 1 ? "" : i.ToString(CultureInfo.InvariantCulture));
            if (!prefs.HasKey(candidate) || prefs.GetString(candidate) == text)
                return candidate;
        }
    }
}
