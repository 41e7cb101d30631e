/*
 * Fuzzes the start and save paths against damaged preference data. The test first plays the intro
 * on an empty folder to get baseline entries; for each case Damage then writes a spoiled form of
 * them into a new folder and PlayOn starts a game there. The Damaged record links the two, telling
 * PlayOn which entries it may still demand exactly. PlayOn reads the running game through statics
 * such as GameManager.gdt and YalvoCoins.cc, so it must wait for the menu first. Unlock follows
 * each case so that Dispose can delete the folders.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.ScrambledPrefs;

namespace Ostravel.Game.Tests.Saves;

/// <summary>
/// Starts the whole game, headless on the real content, its web services and a real preference file, on a
/// data folder whose file (or one entry of it) was damaged in a seeded random way. Each start must reach the
/// menu and the island, report what it could not read, keep what it could, and save sound files again.
/// </summary>
[Trait("Kind", "slow")]
[Collection(GameStaticsCollection.Name)]
public sealed class SaveFuzzTests(EmbeddedServices services) : IClassFixture<EmbeddedServices>, IDisposable
{
    private const int Seed = 20261224;
    private const int Cases = 36;
    private const string NoAdsKey = "k4m9q2w7e1r8t3y6u5";
    private const string NoAdsValue = "z8x3c6v1b9n4m7a2s5d0f3";

    /// <summary>
    /// The GUID keeps runs on the same machine out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ostravel-savefuzz-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that can't be deleted, or was never made, must not turn a finished test into a
    /// failure, so those errors are swallowed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [Fact]
    public void The_game_starts_plays_and_saves_on_damaged_preferences()
    {
        // The baseline comes first because the damage is cut from its entries and coinKey is known
        // only once a game has run.
        var baseline = MakeBaseline(out var coinKey);
        // A fixed seed in CI; OSTRAVEL_FUZZ_SEED runs other ones by hand.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("OSTRAVEL_FUZZ_SEED"), CultureInfo.InvariantCulture, out var chosen) ? chosen : Seed;
        // One generator serves all the cases in turn, so what case 7 does depends on the draws of
        // cases 0 to 6. To repeat a case, run the loop from the start with its seed; adding or
        // removing a draw changes the cases after it.
        var random = new Random(seed);
        var seen = new List<string>();
        for (int i = 0; i < Cases; i++)
        {
            var folder = Path.Combine(_root, "case" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, DataFolders.PreferencesFileName);
            var damage = Damage(random, baseline, coinKey, file);
            seen.Add(damage.What);
            try
            {
                PlayOn(folder, file, baseline, coinKey, damage);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // The whole exception goes into the message because its stack trace would
                // otherwise be lost; a failed assertion below needs only its message.
                throw new Xunit.Sdk.XunitException($"seed {seed}, case {i} ({damage.What}): {e}");
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, case {i} ({damage.What}): {e.Message}");
            }
            finally
            {
                // Runs on failure too, since a folder left read-only would stop Dispose from
                // clearing the tree.
                Unlock(folder, file);
            }
        }
        // Guards the fuzzer itself: with 36 cases, at least 19 descriptions must differ. They
        // include the cut position or the entry's key, so the same kind of damage at another place
        // counts as different.
        Assert.True(seen.Distinct().Count() > Cases / 2, string.Join(", ", seen));
    }

    /// <summary>One stored entry: a text, or a number when <see cref="Text"/> is null.</summary>
    private sealed record Stored(string? Text, int Number)
    {
        /// <summary>
        /// The type rests on Text being null or not, so an empty string is still a text entry.
        /// </summary>
        public bool IsText => Text is not null;

        public static Stored OfText(string text) => new(text, 0);

        public static Stored OfNumber(int number) => new(null, number);
    }

    /// <summary>A damage done to the data folder, and the keys whose stored entries it touched.</summary>
    private sealed record Damaged(string What, string[] Touched, bool WholeFile, byte[]? OriginalBytes);

    /// <summary>
    /// The order matters: what was loaded is compared with the baseline before Play and the new
    /// save change it, and the file is reopened last.
    /// </summary>
    private void PlayOn(string folder, string file, IReadOnlyDictionary<string, Stored> baseline, string coinKey, Damaged damage)
    {
        var log = new CapturingLog();
        // The store reports to its own log and the game to host.Log, which is why the checks below
        // look at one or the other, or at both.
        var prefs = new FilePreferenceStore(file, log);
        using (var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), null,
            new HeadlessOptions { Prefs = prefs, RealWeb = true, ServicesUrl = services.BaseUrl }))
        {
            var driver = new StoryDriver(host);
            Assert.True(driver.RunUntil(() => driver.World.Scenes.ActiveSceneName == "Menu", 8), "the intro never led to the menu");
            NoExceptions(log, host.Log);

            // What the damage did not touch reads as it was stored; the rest is kept somewhere the player can get at.
            foreach (var (key, value) in baseline)
            {
                // With WholeFile set no entry can be counted on, so the loop then demands nothing;
                // otherwise only the damaged key is excused.
                if (damage.Touched.Contains(key) || damage.WholeFile)
                    continue;
                Assert.True(prefs.HasKey(key), $"the untouched entry \"{key}\" is gone");
                Assert.Equal(value.IsText ? value.Text : value.Number.ToString(CultureInfo.InvariantCulture),
                    value.IsText ? prefs.GetString(key) : prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
            }
            // A copy is demanded only when there were bytes to keep and the store complained.
            // Damage that the store reads without a "Preferences:" error leaves nothing to look
            // for.
            if (damage.OriginalBytes is { } original && log.Errors.Any(e => e.Message.StartsWith("Preferences:", StringComparison.Ordinal)))
            {
                var aside = Directory.GetFiles(folder, DataFolders.PreferencesFileName + ".corrupt-*");
                Assert.True(aside.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(original)), "the damaged file was not kept aside as it was");
            }
            // These entries may have a copy under the key plus ".bak". Where one exists, the
            // game's log must name it, so the player's old data is not put aside silently.
            foreach (var key in damage.Touched.Where(k => k is "gamedata1" || k.EndsWith("ostravel", StringComparison.Ordinal)))
            {
                if (!prefs.HasKey(key + ".bak"))
                    continue;
                Assert.Contains(host.Log.Errors, e => e.Message.Contains($"\"{key}.bak\"", StringComparison.Ordinal));
            }
            var record = GameManager.gdt!;
            // Holds even when the record itself was damaged: whatever replaced it must carry a
            // well-formed id.
            Assert.True(YalvoGameData.IsPlayerId(record.playerid), $"player id \"{record.playerid}\"");

            // ... and the game runs on those values, not on fresh ones.
            bool Untouched(string key) => !damage.WholeFile && !damage.Touched.Contains(key);
            // Compares the full text, so loading and writing the record again must not change a
            // single character.
            if (Untouched("gamedata1"))
                Assert.Equal(baseline["gamedata1"].Text, record.ToJson());
            if (Untouched(GameLanguage.PreferenceKey))
                Assert.Equal("id", GameLanguage.gl!.currentLanguage);
            if (Untouched(NoAdsKey))
                Assert.True(Ostravel.Game.Toolkit.Admob.DraskaAdmob.me!.NoAds, "the bought ad removal was forgotten");
            // 140 is the balance after the baseline added its 40 coins, so a wallet that started
            // afresh would fail here.
            if (Untouched(coinKey))
                Assert.Equal(140, YalvoCoins.cc!.currentcoin);

            driver.Click("Menu/Play");
            // The expected scene is taken from the live record rather than the baseline, so the
            // check also fits a record that was damaged and replaced.
            Assert.True(driver.RunUntil(() => driver.World.Scenes.ActiveSceneName == record.currentscene, 4), $"Play never loaded \"{record.currentscene}\"");
            host.RunFor(1);
            Assert.NotEmpty(driver.LiveActions);

            // A checkpoint and a pickup's coins, as play makes them.
            var wallet = YalvoCoins.cc!;
            Assert.True(wallet.IsLoaded);
            // Both stores of progress are changed, the wallet and the record, so the values looked
            // for on disk below can't be left over from the baseline.
            wallet.AddCoin(5);
            record.poin += 1;
            GameManager.instance!.SaveData();
            host.Step();
            NoExceptions(log, host.Log);
            var expectedRecord = record.ToJson();
            // The wallet's amount is stored encrypted, so the expected value is encrypted the same
            // way and compared in its stored form.
            var expectedCoins = YalvoPlayerPrefs.me!.Encrypt(wallet.currentcoin.ToString(CultureInfo.InvariantCulture));
            // The key must come out as it did in the baseline even if the record was damaged;
            // otherwise the coins would be looked up under another name.
            Assert.Equal(coinKey, wallet.CoinKey(YalvoPlayerPrefs.me));
            var language = GameLanguage.gl!.currentLanguage;

            // The next start finds a sound file with what was saved.
            var again = new CapturingLog();
            // Opened while the first host is still alive, so the save must already be on disk and
            // can't rely on shutdown. In the read-only case the test has not unlocked anything yet
            // either.
            var next = new FilePreferenceStore(file, again);
            Assert.True(again.Errors.Count == 0, string.Join("; ", again.Errors.Select(e => e.Message)));
            Assert.Equal(expectedRecord, next.GetString("gamedata1"));
            Assert.Equal(expectedCoins, next.GetString(coinKey));
            Assert.Equal(language, next.GetString(GameLanguage.PreferenceKey));
        }
    }

    /// <summary>
    /// Looks for the word "Exception" in the error texts, so plain reports about unreadable data
    /// pass. A new error message containing that word would fail the cases that log it.
    /// </summary>
    private static void NoExceptions(params CapturingLog[] logs)
    {
        foreach (var line in logs.SelectMany(l => l.Errors))
            Assert.False(line.Message.Contains("Exception", StringComparison.Ordinal), "an exception reached the frame loop: " + line.Message);
    }

    /// <summary>Plays the intro once on an empty folder and stores a little of everything the game keeps.</summary>
    private Dictionary<string, Stored> MakeBaseline(out string coinKey)
    {
        var folder = Path.Combine(_root, "baseline");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, DataFolders.PreferencesFileName);
        var prefs = new FilePreferenceStore(file, new CapturingLog());
        using (var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), null,
            new HeadlessOptions { Prefs = prefs, RealWeb = true, ServicesUrl = services.BaseUrl }))
        {
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "Menu", 8));
            var record = GameManager.gdt!;
            record.poin = 250;
            // The character outside ASCII makes the nickname pass through JSON escaping and UTF-8
            // in both directions.
            record.nickname = "Budi ☺";
            record.currentaction = "a3";
            GameManager.instance!.SaveData();
            YalvoCoins.cc!.AddCoin(40);
            GameLanguage.gl!.Setlanguage("id");
            prefs.SetString("YalvoCoins", ",Coin1,Coin7");
            prefs.SetString(NoAdsKey, NoAdsValue);
            prefs.SetInt("OfflineCounter", 1);
            prefs.SetInt("settings.MusicVolume", 30);
            prefs.SetInt("settings.InvertLook", 1);
            // Read while the host is still running, because the key is worked out by the live
            // wallet and preference objects.
            coinKey = YalvoCoins.cc.CoinKey(YalvoPlayerPrefs.me!);
        }
        var entries = ReadEntries(file);
        Assert.Contains(coinKey, entries.Keys);
        return entries;
    }

    /// <summary>
    /// The file's JSON tells only whether an entry is an int or a text; the value itself comes
    /// through the store, as the game would read it.
    /// </summary>
    private static Dictionary<string, Stored> ReadEntries(string file)
    {
        var store = new FilePreferenceStore(file, new CapturingLog());
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        var entries = new Dictionary<string, Stored>(StringComparer.Ordinal);
        foreach (var p in json.RootElement.EnumerateObject())
        {
            entries[p.Name] = p.Value.TryGetProperty("int", out _)
                ? Stored.OfNumber(store.GetInt(p.Name))
                : Stored.OfText(store.GetString(p.Name));
        }
        return entries;
    }

    // ---- damage ----

    private static Damaged Damage(Random random, IReadOnlyDictionary<string, Stored> baseline, string coinKey, string file)
    {
        // Sorted so that a drawn index means the same key whatever order the dictionary has.
        var keys = baseline.Keys.Order(StringComparer.Ordinal).ToArray();
        var whole = WriteFile(baseline, null, null);
        // Draws 0 to 4 each damage the file as a whole or its surroundings; 5 to 9 fall to the
        // default, so about half the cases damage a single entry.
        switch (random.Next(10))
        {
            case 0:
                {
                    // The cut lies between 0 and one less than the length, so at least the last
                    // byte goes. Cut 0 gives an empty file, while losing only the final newline
                    // leaves valid JSON.
                    var cut = random.Next(whole.Length);
                    File.WriteAllBytes(file, whole[..cut]);
                    return new($"file cut at byte {cut}", [], true, whole[..cut]);
                }
            case 1:
                {
                    var bytes = (byte[])whole.Clone();
                    // One to five writes, which may hit the same place twice or put back the byte
                    // that was there.
                    for (int n = random.Next(1, 6); n > 0; n--)
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    File.WriteAllBytes(file, bytes);
                    return new("random bytes in the file", [], true, bytes);
                }
            case 2:
                {
                    var kind = random.Next(5);
                    byte[] bytes = kind switch
                    {
                        0 => [],
                        1 => [0xEF, 0xBB, 0xBF, .. whole],
                        2 => [.. Enumerable.Range(0, 300).Select(_ => (byte)random.Next(256))],
                        3 => Encoding.UTF8.GetBytes(new string('[', 100000)),
                        _ => Encoding.UTF8.GetBytes("{\"x\":" + new string('{', 5000)),
                    };
                    File.WriteAllBytes(file, bytes);
                    // A byte order mark leaves the entries themselves intact, so kind 1 alone does
                    // not set WholeFile and each entry must still read as stored.
                    return new(new[] { "empty file", "file with a BOM", "file of random bytes", "file of deep nesting", "file of deep entries" }[kind], [], kind != 1, bytes);
                }
            case 3:
                Directory.CreateDirectory(file);
                // The file inside keeps the folder from being removed as an empty one.
                File.WriteAllText(Path.Combine(file, "inside"), "x");
                return new("a folder in the file's place", [], true, null);
            case 4:
                File.WriteAllBytes(file, whole);
                if (OperatingSystem.IsWindows())
                {
                    File.SetAttributes(file, FileAttributes.ReadOnly);
                }
                else
                {
                    File.SetUnixFileMode(file, UnixFileMode.UserRead);
                    // Without write permission on the folder, a new file can't be created there or
                    // renamed over the old one, which the file's own mode would not prevent.
                    File.SetUnixFileMode(Path.GetDirectoryName(file)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                }
                // The content is sound, so nothing is listed as touched and every entry must still
                // be readable.
                return new("read-only file and folder", [], false, null);
            default:
                {
                    // Favours the record and the coins: the first has 1/3, the second 2/9, and the
                    // remaining 4/9 is spread over all keys, those two included.
                    var key = random.Next(3) == 0 ? "gamedata1" : random.Next(3) == 0 ? coinKey : keys[random.Next(keys.Length)];
                    var (what, raw) = DamagedEntry(random, baseline[key]);
                    var bytes = WriteFile(baseline, key, raw);
                    File.WriteAllBytes(file, bytes);
                    // Only this key is excused, so the other entries must survive even where the
                    // raw bytes make the file as a whole invalid.
                    return new($"entry \"{key}\": {what}", [key], false, bytes);
                }
        }
    }

    /// <summary>The raw bytes of a damaged typed entry ({"string": ...} or another shape).</summary>
    private static (string What, byte[] Raw) DamagedEntry(Random random, Stored value)
    {
        var text = value.IsText ? value.Text! : value.Number.ToString(CultureInfo.InvariantCulture);
        // Escapes the text properly, so the damage sits in the entry's value and the JSON around
        // it stays valid.
        static byte[] AsText(string s) => Encoding.UTF8.GetBytes("{\"string\":" + JsonSerializer.Serialize(s) + "}");
        switch (random.Next(14))
        {
            // The length may be drawn in full, leaving the text whole. A number such as 30 becomes
            // a text entry here, so its type changes even then.
            case 0: return ("truncated", AsText(text[..random.Next(text.Length + 1)]));
            case 1:
                {
                    var chars = text.ToCharArray();
                    // The length check is needed for an empty text, which has no index to write
                    // to. The characters drawn stop below the surrogate range, which has its own
                    // case.
                    for (int n = random.Next(1, 4); n > 0 && chars.Length > 0; n--)
                        chars[random.Next(chars.Length)] = (char)random.Next(1, 0x2FFF);
                    return ("random characters", AsText(new string(chars)));
                }
            case 2: return ("an int instead", Encoding.UTF8.GetBytes("{\"int\":" + random.Next() + "}"));
            case 3: return ("a text instead", AsText("12"));
            case 4: return ("huge text", AsText(new string('9', 200000)));
            case 5: return ("huge numbers", Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "{\"int\":2147483647}" : "{\"int\":-2147483648}"));
            // The brackets are inside a string, so only code that parses the entry's text as JSON
            // meets the depth.
            case 6: return ("deep nesting", AsText(new string('[', 5000) + new string(']', 5000)));
            case 7: return ("a JSON object of wrong types", AsText("""{"poin":"many","nickname":7,"playerid":[1],"currentscene":null,"currentaction":{}}"""));
            // 0xFF can't occur in UTF-8, and 0xC3 needs a continuation byte, which 0x28 is not.
            case 8: return ("invalid UTF-8", [.. Encoding.UTF8.GetBytes("{\"string\":\"ab"), 0xFF, 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}")]);
            case 9: return ("a BOM first", AsText("\uFEFF" + text));
            case 10: return ("empty", AsText(""));
            case 11: return ("a wrongly typed entry", Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "{\"string\":5}" : "{\"int\":\"5\"}"));
            // Valid JSON, but far outside the range of an int.
            case 12: return ("a huge number", Encoding.UTF8.GetBytes("{\"int\":1e40}"));
            // The escape is spelled out by hand because it names half of a surrogate pair, which
            // can't be turned into proper text.
            default: return ("a lone surrogate", Encoding.UTF8.GetBytes("{\"string\":\"a\\ud800b\"}"));
        }
    }

    /// <summary>The preference file of these entries, with one entry's typed object replaced by raw bytes.</summary>
    private static byte[] WriteFile(IReadOnlyDictionary<string, Stored> entries, string? damagedKey, byte[]? raw)
    {
        var output = new MemoryStream();
        void Put(string s) => output.Write(Encoding.UTF8.GetBytes(s));
        Put("{\n");
        bool first = true;
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            Put((first ? "" : ",\n") + "  " + JsonSerializer.Serialize(key) + ": ");
            first = false;
            // The key and the commas are still written normally, so only the value is replaced.
            // With a null damagedKey no entry matches and the result is a sound file.
            if (key == damagedKey)
            {
                output.Write(raw);
                continue;
            }
            var value = entries[key];
            Put(value.IsText ? "{\"string\":" + JsonSerializer.Serialize(value.Text) + "}" : "{\"int\":" + value.Number.ToString(CultureInfo.InvariantCulture) + "}");
        }
        Put("\n}\n");
        return output.ToArray();
    }

    /// <summary>
    /// Gives back write access after any case, locked or not. The File.Exists checks skip the case
    /// where a folder stands in the file's place.
    /// </summary>
    private static void Unlock(string folder, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            if (File.Exists(file))
                File.SetAttributes(file, FileAttributes.Normal);
            return;
        }
        try
        {
            // The folder comes first, since the file can be reached only through a folder with
            // execute permission.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (File.Exists(file))
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
