using System.Collections;
using System.Globalization;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.ScrambledPrefs;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>
/// The coin wallet. It loads the balance one second after its creation and writes it, scrambled, after
/// every change, under the scrambled "YalvoCoins-" followed by <see cref="appuniqueid"/> in clear. Every
/// addition shows a reward popup made from <see cref="gotcoindisplay"/>.
/// </summary>
public sealed class YalvoCoins : Behaviour
{
    public const string KeyPrefix = "YalvoCoins-";

    private static readonly ClassReference<YalvoCoins> Registered = new();

    /// <summary>The registered wallet; a later one replaces it, and it ends with its object or its world.</summary>
    public static YalvoCoins? cc
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    public int initcoin = 100;
    public int currentcoin;
    public int currentearnedcoin;
    public bool adwatched;
    public Template? gotcoindisplay;
    public string appuniqueid = "xxx";

    // Changes asked for before the stored balance was read; they go on top of it once it is.
    private long _pending;
    private readonly MissingSettings _missing = new();

    /// <summary>True once the stored balance (or the first run's <see cref="initcoin"/>) is in <see cref="currentcoin"/>.</summary>
    public bool IsLoaded { get; private set; }

    protected override void Create()
    {
        Object.SurviveSceneLoads();
        cc = this;
        StartRoutine(InitYalvoCoin());
    }

    public IEnumerator InitYalvoCoin()
    {
        yield return Wait.Seconds(1f);
        if (YalvoPlayerPrefs.me is null)
        {
            World.Log.LogError($"YalvoCoins on \"{Object.Path}\": no YalvoPlayerPrefs is registered, so the balance waits for one before it is read.");
            yield return Wait.Until(() => YalvoPlayerPrefs.me is not null);
        }
        if (IsLoaded)
            yield break;
        Load(YalvoPlayerPrefs.me!);
    }

    /// <summary>The preference key of the balance, made afresh from the scrambled prefix and the app's id.</summary>
    public string CoinKey(YalvoPlayerPrefs scrambler) => scrambler.Encrypt(KeyPrefix) + appuniqueid;

    private void Load(YalvoPlayerPrefs scrambler)
    {
        var prefs = World.Prefs;
        var key = CoinKey(scrambler);
        if (!prefs.HasKey(key))
        {
            ResetYalvoCoins();
            return;
        }
        var stored = prefs.GetString(key);
        var plain = scrambler.Decrypt(stored);
        int balance = 0;
        if (!int.TryParse(plain, NumberStyles.Integer, CultureInfo.InvariantCulture, out balance))
        {
            // Keep what could not be read where support can still get at it, then go on from 0.
            if (stored.Length == 0 && prefs.GetInt(key, int.MinValue) is var number && number != int.MinValue)
                stored = number.ToString(CultureInfo.InvariantCulture);
            var backup = FreeBackupKey(key, stored);
            prefs.SetString(backup, stored);
            World.Log.LogError($"YalvoCoins: the stored balance under \"{key}\" is not a number (\"{plain}\"); its text was kept under \"{backup}\" and the balance starts from 0.");
            balance = 0;
        }
        currentcoin = balance;
        IsLoaded = true;
        ApplyPending();
    }

    public void AddCoin(int newcoin)
    {
        currentearnedcoin = newcoin;
        ShowReward(newcoin);
        Change(newcoin);
    }

    public void SpendCoin(int amount) => Change(-(long)amount);

    public void SaveCoin()
    {
        // Before loading, a save would replace a stored balance that has not been read yet.
        if (!IsLoaded || Scrambler() is not { } scrambler)
            return;
        World.Prefs.SetString(CoinKey(scrambler), scrambler.Encrypt(currentcoin.ToString(CultureInfo.InvariantCulture)));
    }

    public void ResetYalvoCoins()
    {
        if (Scrambler() is not { } scrambler)
            return;
        World.Prefs.SetString(CoinKey(scrambler), scrambler.Encrypt(initcoin.ToString(CultureInfo.InvariantCulture)));
        currentcoin = initcoin;
        IsLoaded = true;
        ApplyPending();
    }

    private void Change(long delta)
    {
        if (!IsLoaded)
        {
            _pending += delta;
            return;
        }
        currentcoin = Clamp(currentcoin + delta);
        SaveCoin();
    }

    private void ApplyPending()
    {
        if (_pending == 0)
            return;
        currentcoin = Clamp(currentcoin + _pending);
        _pending = 0;
        SaveCoin();
    }

    // The balance stops at the ends of a 32-bit number rather than wrapping round to the other sign.
    private static int Clamp(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    private void ShowReward(int amount)
    {
        if (gotcoindisplay is null)
        {
            _missing.Report(this, "gotcoindisplay", "is empty, so additions show no reward popup");
            return;
        }
        var popup = World.Instantiate(gotcoindisplay);
        popup.GetBehaviourInChildren<GotCoinDisplay>()?.Show(amount);
    }

    private YalvoPlayerPrefs? Scrambler()
    {
        var scrambler = YalvoPlayerPrefs.me;
        if (scrambler is null)
            World.Log.LogError($"YalvoCoins on \"{Object.Path}\": no YalvoPlayerPrefs is registered, so the balance {currentcoin} is not saved.");
        return scrambler;
    }

    /// <summary>The first of key.bak, key.bak2, ... that is unused or already holds this same text.</summary>
    private string FreeBackupKey(string key, string text)
    {
        var prefs = World.Prefs;
        for (int i = 1; ; i++)
        {
            var candidate = key + ".bak" + (i == 1 ? "" : i.ToString(CultureInfo.InvariantCulture));
            if (!prefs.HasKey(candidate) || prefs.GetString(candidate) == text)
                return candidate;
        }
    }
}
