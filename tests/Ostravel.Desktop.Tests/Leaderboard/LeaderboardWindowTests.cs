/*
 * Plays the leaderboard from end to end: a service started in this process, two players registered
 * over HTTP, a real window, a click, a typed nickname and the resulting list. Menu builds the
 * world, Register fills the service and ClickUntil makes the clicks dependable. Replies arrive in
 * wall time while animations and delays run in game time, so each wait watches the clock that
 * matters and has a limit of 20 seconds of wall time. At the end a screenshot is sampled to check
 * the colours the player would see.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Services.Hosting;

namespace Ostravel.Desktop.Tests.Leaderboard;

[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class LeaderboardWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// The panel is instantiated when its button is clicked, hence the suffix. Until then the path
    /// finds nothing, which is how the test tells whether the click has acted.
    /// </summary>
    private const string PanelPath = "LeaderboardPanel(Clone)";

    [SkippableFact]
    public async Task The_panel_opened_with_a_click_takes_a_typed_nickname_and_shows_the_own_row_highlighted()
    {
        Skip.IfNot(display.Available, display.Reason);
        // A new folder for each run means the service starts without players from an earlier one,
        // which would upset the order and the number of rows.
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-leaderboard-window", Guid.NewGuid().ToString("N"));
        await using var services = await ServiceHost.StartAsync(new ServiceHostOptions
        {
            DataDirectory = folder,
            Settings = new Dictionary<string, string?> { ["RateLimit:Permits"] = "0" },
        });
        // The scores of 300 and 50 are chosen to lie on either side of the player's own, so that
        // the highlighted row is expected in the middle.
        await Register(services.BaseUrl, ("20001", "Sari", 300), ("20002", "Joko", 50));

        var log = new CapturingLog();
        using var web = new HttpWebClient(log);
        // No key closes the window here, so neither the typed letters nor Return can end the run.
        using var host = new DesktopHost(new DesktopOptions { Audio = false, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = Key.None }, log);
        var content = ContentLoader.Load(DemoContent.Folder, DemoContent.Types());
        // The world takes its audio and input from the host, so the host has to exist first, and
        // it is opened only once the world is complete.
        var world = Menu(content, host, web, log, services.BaseUrl);
        host.Open(world);
        using var w = new WindowDriver(host, world, log);
        Skip.If(w.X is null, "the X test extension is not available");

        // The panel raises the score to the coin balance, which the wallet loads a second of game time after its
        // creation: on a slow machine 300 ms of frames may not be that second yet.
        var loading = Stopwatch.StartNew();
        do
        {
            Assert.True(loading.Elapsed.TotalSeconds < 20, "the wallet did not load its balance within 20 s");
            w.Settle(50);
        }
        while (YalvoCoins.cc is not { IsLoaded: true });
        // A window just mapped may miss the first pointer event on a busy machine: click until it acts.
        ClickUntil(w, "Canvas/LeaderboardButton", () => world.Scenes.ActiveScene.FindByPath(PanelPath) is not null);
        // The field is part of the panel, so it can be looked up only after the click above has
        // been seen to open it.
        var field = world.Scenes.ActiveScene.FindByPath(PanelPath + "/Window/NicknameEntry/MainUi/Field")!.GetBehaviour<InputField>()!;
        ClickUntil(w, PanelPath + "/Window/NicknameEntry/MainUi/Field", () => field.IsFocused);
        w.Type("Rangga");
        Assert.Equal("Rangga", field.text);
        w.Tap("Return");

        var list = world.Scenes.ActiveScene.FindByPath(PanelPath + "/Window/ListArea/List")!;
        var clock = Stopwatch.StartNew();
        // Three rows are the two registered players and the one just named. The reply comes over
        // HTTP, so the wait is limited in wall time, and the log is put in the message to show
        // what the request ran into.
        while (list.Transform.ChildCount < 3)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "no list 20 s after the nickname was sent; log:\n" + string.Join("\n", log.Lines.Select(l => l.Message)));
            w.Settle(50);
        }
        // The flags come half a second of game time after the rows; on a busy machine that can be many times
        // as long in wall time, so wait for the game's clock, not the wall's.
        var rowsShown = world.Clock.Time;
        var flagWait = Stopwatch.StartNew();
        // Waiting 0.8 s of game time leaves a margin over the half second the flags need.
        while (world.Clock.Time < rowsShown + 0.8)
        {
            Assert.True(flagWait.Elapsed.TotalSeconds < 20, "the game clock did not pass the flags' half second within 20 s");
            w.Settle(50);
        }
        w.Settle(50);
        var path = Captures.PathFor("leaderboard-own-row");
        host.RequestScreenshot(path);
        // The screenshot is taken by a frame, not by the request, so one has to run before the
        // file can be loaded.
        Assert.True(host.Frame());
        var shot = Captures.Load(path);

        Assert.Equal("Rangga", GameManager.gdt!.nickname);
        var rows = list.Transform.Children.Select(c => c.Object.GetBehaviour<LdbPlayerInfo>()!).ToList();
        // The list runs from the highest score to the lowest, and the own row must have taken its
        // place in that order.
        Assert.Equal(["Sari", "Rangga", "Joko"], rows.Select(r => r.nickname!.text));
        var ui = UISystem.For(world);
        for (int i = 0; i < rows.Count; i++)
        {
            var rect = ui.NodeOf(rows[i].Object)!.Value.Rect;
            // between the nickname's few letters and the score: only the row's own colour
            var c = Captures.Mean(shot, (int)(rect.X + rect.Width * 0.55f), (int)(rect.Y + rect.Height * 0.3f), 8, (int)(rect.Height * 0.4f));
            // Green has to lead red by more than 40 and blue by more than 30. The check works both
            // ways: the row at index 1 must pass it and the other two must not.
            bool green = c.G > c.R + 40 && c.G > c.B + 30;
            Assert.True(green == (i == 1), $"row {i} ({rows[i].nickname!.text}) has colour {c}");
            // Indonesia's flag (the service sends no flag id): red over white
            var flag = ui.NodeOf(rows[i].flag!.Object)!.Value.Rect;
            // Each sample is a patch of 8 by 4 pixels centred at a quarter and at three quarters
            // of the flag's height, in the middle of its stripe and clear of the border between
            // the two.
            var top = Captures.Mean(shot, (int)flag.Center.X - 4, (int)(flag.Y + flag.Height * 0.25f) - 2, 8, 4);
            var bottom = Captures.Mean(shot, (int)flag.Center.X - 4, (int)(flag.Y + flag.Height * 0.75f) - 2, 8, 4);
            Assert.True(top.R > 150 && top.G < 90 && bottom.R > 200 && bottom.G > 200 && bottom.B > 200, $"row {i} flag {top} over {bottom}");
        }
        // Messages that mention Xlib come from the display and are let through. Any other logged
        // error fails the test, even if the list looked right.
        Assert.DoesNotContain(log.Errors, e => !e.Message.Contains("Xlib", StringComparison.Ordinal));
        host.Close();
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static World Menu(ContentLibrary content, DesktopHost host, IWebClient web, CapturingLog log, string servicesUrl)
    {
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddBehaviour<Camera>();
        var manager = new SceneObject("GameManager");
        manager.AddBehaviour<GameManager>();
        var canvas = new SceneObject("Canvas");
        canvas.AddBehaviour<Canvas>();
        // The services and the leaderboard go into the scene as the roots of their templates, so
        // they are present as soon as it loads. The order of the arguments is the order of the
        // scene's root objects.
        content.AddScene("LeaderboardMenu", camera, manager, content.FindAnyTemplate("ToolkitServices")!.Root, content.FindAnyTemplate("Leaderboard")!.Root, canvas);
        // Preferences kept in memory start empty, so no nickname is remembered from another run,
        // and the fixed seed makes random choices repeat.
        var world = new World(new WorldServices
        {
            Content = content,
            Prefs = new MemoryPreferenceStore(),
            Web = web,
            Log = log,
            Random = new SeededRandom(7),
            App = new RecordingAppServices(),
            Audio = host.Audio,
            Input = host.Input,
            ServicesUrl = servicesUrl,
        });
        Assert.True(world.Scenes.LoadNow("LeaderboardMenu"));
        // The button belongs under the canvas of the loaded scene, so that one is looked up again
        // instead of using the object the scene was defined with.
        var liveCanvas = world.Scenes.ActiveScene.FindByPath("Canvas")!;
        // The new name gives the button the fixed path Canvas/LeaderboardButton that the test
        // clicks.
        world.Instantiate(content.FindAnyTemplate("LeaderboardButton")!, liveCanvas).Name = "LeaderboardButton";
        return world;
    }

    /// <summary>
    /// Sends the players one after another in the form the game itself would post, with the score
    /// both as a field and inside the game record. A refused request throws at once, so the test
    /// does not go on to wait for rows that cannot come.
    /// </summary>
    private static async Task Register(string baseUrl, params (string Id, string Nickname, int Score)[] players)
    {
        using var http = new HttpClient();
        foreach (var (id, nickname, score) in players)
        {
            var record = new YalvoGameData { poin = score, playerid = id, currentscene = "Scene", currentaction = "a1" };
            var form = new FormUrlEncodedContent(
            [
                new("playerid", id), new("initialscore", score.ToString(CultureInfo.InvariantCulture)), new("newnickname", nickname),
                new("gamename", "vintarosk"), new("gamedata", record.ToJson()),
            ]);
            (await http.PostAsync(baseUrl + LeaderboardWire.Path, form)).EnsureSuccessStatusCode();
        }
    }

    private static void ClickUntil(WindowDriver w, string path, Func<bool> acted)
    {
        // The condition is tested before each click, so nothing is clicked once it holds. A
        // further click could land on whatever has just opened over the button.
        for (int attempt = 0; attempt < 5 && !acted(); attempt++)
        {
            w.Click(w.ScreenPoint(path));
            // a panel or a field answers a few frames after the release
            w.Settle(70);
        }
        Assert.True(acted(), $"five clicks on {path} did nothing");
    }
}
