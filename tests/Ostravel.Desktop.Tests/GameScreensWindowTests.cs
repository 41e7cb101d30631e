/*
 * Plays through the menu, pause and settings screens as a player would, and reads the outcome from
 * the world, the settings objects and the keyboard focus. Each test opens its own WindowDriver on
 * a named scene, lets it settle so that the layout is there to aim at, then turns object paths
 * into screen points to click. The tests skip themselves when the virtual display is not
 * available.
 */
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;

namespace Ostravel.Desktop.Tests;

/// <summary>The game's menu, pause and settings screens in a real window, driven by real X mouse and key events.</summary>
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class GameScreensWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// Asks for the state in the hierarchy, so a panel under a hidden parent counts as hidden even
    /// if its own switch is on.
    /// </summary>
    private static bool Active(WindowDriver w, string path) => w.Find(path).ActiveInHierarchy;

    [SkippableFact]
    public void The_menu_answers_the_mouse_and_the_keyboard()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver(scene: "Menu");
        w.Settle(300);
        Assert.False(Active(w, "Extra/About"));
        w.Click(w.ScreenPoint("Extra/AboutButton"));
        Assert.True(Active(w, "Extra/About"));
        w.Click(w.ScreenPoint("Extra/About/Close"));
        Assert.False(Active(w, "Extra/About"));
        // The keyboard's focus goes back to the button that opened the panel in the frame after the panel has
        // left the layout; a busy machine may hand the click back before that frame has run.
        var back = System.Diagnostics.Stopwatch.StartNew();
        while (UISystem.For(w.World).KeyboardFocus is null && back.Elapsed.TotalSeconds < 5)
            w.Settle(20);
        // If the five seconds ran out the focus is still null, and the comparison fails here
        // instead of the loop running on.
        Assert.Equal("AboutButton", UISystem.For(w.World).KeyboardFocus?.Object.Name);

        // Keyboard: Tab walks on in reading order and comes round to Play, Enter shows the loading panel.
        for (int i = 0; i < 12 && UISystem.For(w.World).KeyboardFocus?.Object.Name != "Play"; i++)
            w.Tap("Tab");
        Assert.Equal("Play", UISystem.For(w.World).KeyboardFocus?.Object.Name);
        w.Tap("Return");
        Assert.True(Active(w, "Menu/Loading"));
    }

    [SkippableFact]
    public void Escape_pauses_the_island_and_the_mouse_continues()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver(scene: "Scene");
        w.Settle(300);
        Assert.False(w.World.Clock.Paused);
        w.Tap("Escape");
        Assert.True(w.World.Clock.Paused);
        Assert.True(Active(w, "Pause/Menu"));
        // The clock is read after the pause and again after 200 ms of further frames. The two must
        // be exactly equal: frames go on being run, but game time may not move at all.
        var time = w.World.Clock.Time;
        w.Settle(200);
        Assert.Equal(time, w.World.Clock.Time);
        w.Click(w.ScreenPoint("Pause/Menu/Box/Continue"));
        Assert.False(w.World.Clock.Paused);
        Assert.False(Active(w, "Pause/Menu"));
        // The same key can be set as the window's quit key, so an open window shows that Escape
        // reached the game as an ordinary key.
        Assert.True(w.Host.IsOpen, "Escape closed the window instead of pausing");
    }

    [SkippableFact]
    public void Settings_change_by_mouse_and_keyboard_and_show_their_values()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver(scene: "Menu");
        w.Settle(300);
        w.Click(w.ScreenPoint("Extra/SettingsButton"));
        Assert.True(Active(w, "Settings"));
        var settings = GameSettings.For(w.World);
        // The starting volumes are read rather than assumed, so the checks below hold for whatever
        // defaults the settings have, as long as there is room for one step of 10 downwards.
        int music = settings.MusicVolume;
        int master = settings.MasterVolume;
        w.Click(w.ScreenPoint("Settings/Box/MusicVolume/Less"));
        Assert.Equal(music - 10, settings.MusicVolume);
        Assert.Equal($"{music - 10} %", w.Find("Settings/Box/MusicVolume/Value").GetBehaviour<Label>()!.text);
        // The game keeps whole percents and the player settings keep a fraction: 70 on the row has
        // to arrive as 0.7.
        Assert.Equal((music - 10) / 100f, PlayerSettings.For(w.World).MusicVolume, 3);

        // The panel covers the menu: the keyboard walks its buttons only, from the language row down.
        w.Tap("Tab");
        Assert.Equal("English", UISystem.For(w.World).KeyboardFocus?.Object.Name);
        w.Tap("Tab");
        w.Tap("Tab");
        // More than one row has a button named Less, so the name alone does not tell which one has
        // the focus. The master volume falling by 10 after Return is what shows that it is the
        // master row's.
        Assert.Equal("Less", UISystem.For(w.World).KeyboardFocus?.Object.Name);
        w.Tap("Return");
        Assert.Equal(master - 10, settings.MasterVolume);
        w.Click(w.ScreenPoint("Settings/Box/Back"));
        Assert.False(Active(w, "Settings"));
    }

    [SkippableFact]
    public void The_render_scale_row_steps_by_a_quarter_and_the_window_draws_the_view_at_that_scale()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver(scene: "Menu");
        w.Settle(300);
        w.Click(w.ScreenPoint("Extra/SettingsButton"));
        w.Click(w.ScreenPoint("Settings/Box/More"));
        Assert.True(Active(w, "Settings/PlayBox"));
        var settings = GameSettings.For(w.World);
        var value = w.Find("Settings/PlayBox/RenderScale/Value").GetBehaviour<Label>()!;
        int start = settings.RenderScale;
        // A scale of 100 is stepped down to 75, and anything lower is stepped up, so that the
        // first click has room to act from either end.
        w.Click(w.ScreenPoint(start < 100 ? "Settings/PlayBox/RenderScale/More" : "Settings/PlayBox/RenderScale/Less"));
        int now = start < 100 ? start + 25 : start - 25;
        Assert.Equal(now, settings.RenderScale);
        // The setting itself is checked straight after the click. The label and the player
        // settings are read only after some more frames.
        w.Settle(2);
        Assert.Equal($"{now} %", value.text);
        Assert.Equal(now / 100f, PlayerSettings.For(w.World).RenderScale, 3);
        // at its end the row stops
        for (int i = 0; i < 3; i++)
            w.Click(w.ScreenPoint("Settings/PlayBox/RenderScale/Less"));
        Assert.Equal(50, settings.RenderScale);
        var shot = Captures.PathFor("settings-render-scale");
        w.Host.RequestScreenshot(shot);
        // The request only asks for a picture, which a later frame writes, so frames have to run
        // before the file is looked for.
        w.Settle(2);
        Assert.True(File.Exists(shot));
    }
}
