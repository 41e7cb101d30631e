/*
 * Plays the game twice over one data folder, stopping the game and its services in between, to
 * show that nickname and score come back from disk. The first run registers through the panel and
 * flushes its preferences; the second builds new objects on the same files and must go straight to
 * the list.
 */
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Services.Hosting;
using static Ostravel.Game.Tests.Toolkit.Leaderboard.PanelFixture;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

[Collection(GameStaticsCollection.Name)]
public sealed class RestartTests
{
    [Fact]
    public async Task Nickname_and_score_survive_a_restart_of_the_game_and_its_embedded_services()
    {
        // the data folder as the game lays it out: the preference file beside the services' store
        var data = Path.Combine(Path.GetTempPath(), "ostravel-leaderboard-restart", Guid.NewGuid().ToString("N"));
        var prefsFile = Path.Combine(data, DataFolders.PreferencesFileName);
        try
        {
            await using (var services = await Start(data))
            {
                var prefs = new FilePreferenceStore(prefsFile, new CapturingLog());
                using var f = new PanelFixture(services.BaseUrl, prefs: prefs);
                f.SetBalance(250);
                var panel = f.Open();
                Typed(panel, "Budi");
                Entry(panel).SetNickname();
                f.Game.RunUntil(() => Rows(panel).Count == 1, "the list after registering");
                // The second run reads this file through a new store, so the values have to be on
                // disk before this one is dropped.
                prefs.Flush();
            }

            await using (var services = await Start(data))
            {
                var prefs = new FilePreferenceStore(prefsFile, new CapturingLog());
                using var f = new PanelFixture(services.BaseUrl, prefs: prefs);
                var panel = f.Open();
                Assert.False(Shows(panel, "Window/NicknameEntry"));
                f.Game.RunUntil(() => Rows(panel).Count == 1, "the list after the restart");

                var row = Rows(panel)[0];
                // The fixture empties the wallet on each start, so the 250 here can come only from
                // what was saved, not from the balance.
                Assert.Equal(("Budi", "250", true), (row.nickname!.text, row.score!.text, row.green!.ActiveSelf));
                Assert.Equal(("Budi", 250), (GameManager.gdt!.nickname, GameManager.gdt.poin));
            }
        }
        finally
        {
            // Both runs have been disposed by now, so the folder is removed only after the
            // services have stopped.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Both runs must get the same folder, since the services' store lives beneath it.
    /// </summary>
    private static Task<ServiceHost> Start(string data) => ServiceHost.StartAsync(new ServiceHostOptions
    {
        DataDirectory = Path.Combine(data, "services"),
        Settings = new Dictionary<string, string?> { ["RateLimit:Permits"] = "0" },
    });
}
