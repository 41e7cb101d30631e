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

    public string gdversion = "1";

    public string Key => "gamedata" + gdversion;

    protected override void Create()
    {
        instance = this;
        Object.SurviveSceneLoads();
        LoadData();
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
            return;
        }
        // Keep the unreadable text where the player (or support) can still get at it, then start afresh.
        if (text.Length == 0 && prefs.GetInt(Key, int.MinValue) is var number && number != int.MinValue)
            text = number.ToString(CultureInfo.InvariantCulture);
        var backup = FreeBackupKey(text);
        prefs.SetString(backup, text);
        World.Log.LogError($"GameManager: the save record under \"{Key}\" is not a valid record ({problem}); its text was kept under \"{backup}\" and a fresh record was made.");
        ResetGameData();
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
        _record = new YalvoGameData
        {
            poin = 0,
            nickname = "",
            currentscene = "Scene",
            currentaction = "a1",
            playerid = World.Random.Range(11111, 99999).ToString(CultureInfo.InvariantCulture),
        };
        SaveData();
    }

    public void SetNickname(string nck)
    {
        if (_record is null)
        {
            World.Log.LogError("GameManager: there is no save record to set the nickname in.");
            return;
        }
        _record.nickname = nck ?? "";
        SaveData();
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
