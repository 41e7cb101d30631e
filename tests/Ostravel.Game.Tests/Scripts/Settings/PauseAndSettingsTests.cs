/*
 * Plays the game's own scenes without a window to check pausing, the loading curtain and the
 * settings menu. Start opens a scene through the shared GameOnDisk, and StoryDriver presses keys
 * and clicks buttons by their path in the scene. The tests then compare the clock, the active
 * objects and the stored preferences. Hosts started within one test share the same _game, and the
 * restart test relies on this to find its settings again.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Scripts.Settings;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PauseAndSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so this is fresh each time and
    /// Dispose clears it up afterwards.
    /// </summary>
    private readonly GameOnDisk _game = new("settings");

    public void Dispose() => _game.Dispose();

    private HeadlessHost Start(string scene) => _game.Start(scene);

    [Fact]
    public void Escape_pauses_the_clock_the_physics_and_the_player_and_continue_goes_on()
    {
        using var host = Start("Scene");
        var d = new StoryDriver(host);
        var menu = host.World.Scenes.ActiveScene.FindByPath("Pause/Menu")!;
        Assert.False(menu.ActiveSelf);

        d.Press(Key.Escape);
        Assert.True(host.World.Clock.Paused);
        Assert.True(menu.ActiveSelf);
        // Time and place are read after the pause has begun, so the later comparisons can be
        // exact.
        var time = host.World.Clock.Time;
        var place = d.Player.Transform.Position;
        // The player, lifted a little, would fall if physics ran.
        d.Player.Transform.Position = place + new Vector3(0, 0.5f, 0);
        // Holding W for a second shows that the player ignores movement keys during the pause. The
        // key is released before play continues, so it cannot leak into the next part.
        host.Input.Hold(Key.W);
        host.RunFor(1);
        host.Input.ReleaseAll();
        Assert.Equal(time, host.World.Clock.Time);
        Assert.Equal(place + new Vector3(0, 0.5f, 0), d.Player.Transform.Position);

        // Settings, and Escape back to the menu, and Escape again to play.
        d.Click("Pause/Menu/Box/Settings");
        Assert.True(host.World.Scenes.ActiveScene.FindByPath("Pause/Settings")!.ActiveSelf);
        // Escape closes only the settings here: the menu is back and the clock is still stopped.
        d.Press(Key.Escape);
        Assert.True(menu.ActiveSelf);
        Assert.True(host.World.Clock.Paused);
        d.Click("Pause/Menu/Box/Continue");
        Assert.False(host.World.Clock.Paused);
        Assert.False(menu.ActiveSelf);
        host.Input.Hold(Key.W);
        host.RunFor(1);
        host.Input.ReleaseAll();
        // The margin of 0.9 leaves room for step rounding in a run of one second.
        Assert.True(host.World.Clock.Time > time + 0.9);
        // The player was lifted by only 0.5, so falling back cannot account for a distance above
        // 3; it has to come from walking.
        Assert.True(Vector3.Distance(place, d.Player.Transform.Position) > 3, $"the player did not walk on after the pause: {d.Player.Transform.Position}");
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_does_not_resume_by_itself()
    {
        using var host = Start("Scene");
        host.Input.Focus(false);
        host.Run(2);
        Assert.True(host.World.Clock.Paused);
        Assert.True(host.World.Scenes.ActiveScene.FindByPath("Pause/Menu")!.ActiveSelf);
        host.Input.Focus(true);
        // Several frames run with the focus back, so a delayed resume would show as well.
        host.Run(5);
        Assert.True(host.World.Clock.Paused);
    }

    [Fact]
    public void The_frame_before_a_scene_load_shows_the_loading_curtain_and_the_new_scene_does_not()
    {
        using var host = Start("Scene");
        // The curtain lives in the persistent scene, so this reference stays valid while the
        // active scene is replaced.
        var curtain = host.World.Scenes.PersistentScene.FindByPath("GameServices(Clone)/Curtain/Panel")!;
        var drawn = new List<(string Scene, bool Curtain)>();
        // Every drawn frame is noted with its scene and the curtain's state, because the order of
        // the frames is what is being tested.
        host.World.Draw = w => drawn.Add((w.Scenes.ActiveSceneName, curtain.ActiveInHierarchy));
        var d = new StoryDriver(host);
        d.Press(Key.Escape);
        d.Click("Pause/Menu/Box/MainMenu");
        host.Run(2);
        // The last frame drawn in the old scene is the one just before the load. It must show the
        // curtain, the frame after it must be the menu without one, and Take(last) covers the
        // earlier frames, which must not show it.
        int last = drawn.FindLastIndex(f => f.Scene == "Scene");
        Assert.True(drawn[last].Curtain, "the frame in which the menu was asked for did not show the curtain");
        Assert.Equal(("Menu", false), drawn[last + 1]);
        Assert.DoesNotContain(drawn.Take(last), f => f.Curtain);
    }

    [Fact]
    public void The_pause_menu_leads_to_the_main_menu_unpaused()
    {
        using var host = Start("Scene");
        var d = new StoryDriver(host);
        d.Press(Key.Escape);
        d.Click("Pause/Menu/Box/MainMenu");
        host.Run(2);
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        // The scene was left while paused, so the load has to release the clock or the main menu
        // would open frozen.
        Assert.False(host.World.Clock.Paused);
    }

    [Fact]
    public void Settings_changed_in_the_menu_are_in_force_at_once_and_after_a_restart()
    {
        // The first host is disposed at the end of this block, before the second start reads the
        // settings.
        using (var host = Start("Menu"))
        {
            var d = new StoryDriver(host);
            d.Click("Extra/SettingsButton");
            Assert.True(host.World.Scenes.ActiveScene.FindByPath("Settings")!.ActiveSelf);
            d.Click("Settings/Box/MusicVolume/Less");
            d.Click("Settings/Box/MusicVolume/Less");
            d.Click("Settings/Box/LookSensitivity/More");
            d.Click("Settings/Box/InvertLook/Switch");
            d.Click("Settings/Box/HighQuality/Switch");
            d.Click("Settings/Box/Language/Indonesia");
            // One step lets the clicks take effect before values and labels are read.
            host.Step();
            var settings = GameSettings.For(host.World);
            Assert.Equal(80, settings.MusicVolume);
            // The setting is a whole number and the input a factor: 110 becomes 0.11.
            Assert.Equal(0.11f, host.World.Input.MouseSensitivity, 4);
            Assert.Equal("80 %", host.World.Scenes.ActiveScene.FindByPath("Settings/Box/MusicVolume/Value")!.GetBehaviour<Label>()!.text);
            // "Rendah" is Indonesian for "low", so this label proves both the quality switch and
            // the change of language.
            Assert.Equal("Rendah", host.World.Scenes.ActiveScene.FindByPath("Settings/Box/HighQuality/Switch/Value")!.GetBehaviour<Label>()!.text);
            d.Press(Key.Escape);
            Assert.False(host.World.Scenes.ActiveScene.FindByPath("Settings")!.ActiveSelf);
        }

        using var again = Start("Menu");
        var after = GameSettings.For(again.World);
        Assert.Equal(80, after.MusicVolume);
        Assert.Equal(110, after.LookSensitivity);
        Assert.True(after.InvertLook);
        Assert.False(after.HighQuality);
        Assert.Equal(0.11f, again.World.Input.MouseSensitivity, 4);
        Assert.True(again.World.Input.InvertMouseY);
        // The stored percentage reaches the player settings as a fraction, 80 as 0.8. The fog
        // distance of 0.55 and the missing surface detail follow from low quality.
        Assert.Equal(0.8f, PlayerSettings.For(again.World).MusicVolume, 3);
        Assert.Equal(0.55f, PlayerSettings.For(again.World).FogDistance, 3);
        Assert.False(PlayerSettings.For(again.World).SurfaceDetail);
        Assert.Equal("id", again.Prefs.GetString("GameLanguage"));
    }
}
