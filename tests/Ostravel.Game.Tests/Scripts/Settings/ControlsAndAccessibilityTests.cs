/*
 * Plays through the settings pages as a user would, with clicks, keys and gamepad buttons, and
 * reads the resulting labels, settings objects and stored preferences. Hosts started within one
 * test share the same store on disk, so disposing one and starting another acts as a restart of
 * the game. Further tests check that rebinding changes the walk, that captions name the side of a
 * danger and that text fits at several sizes. StoryDriver sends the clicks and key presses, while
 * the small helpers read labels and visibility by path in the active scene.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Scripts.Settings;

/// <summary>The settings, controls and captions pages on the game's own content, with a store on disk.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ControlsAndAccessibilityTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of this class for each test and disposes it afterwards, so this
    /// object lives through the restarts inside one test and no longer.
    /// </summary>
    private readonly GameOnDisk _game = new("controls");

    public void Dispose() => _game.Dispose();

    private HeadlessHost Start(string scene) => _game.Start(scene);

    /// <summary>
    /// A wrong path throws with the path in the message, which is easier to trace than a null
    /// reference.
    /// </summary>
    private static string Text(HeadlessHost host, string path) =>
        (host.World.Scenes.ActiveScene.FindByPath(path) ?? throw new InvalidOperationException($"no \"{path}\"")).GetBehaviour<Label>()!.text;

    private static bool Shown(HeadlessHost host, string path) => host.World.Scenes.ActiveScene.FindByPath(path)!.ActiveInHierarchy;

    /// <summary>
    /// The button is held for two frames and then released for two, so a following call with the
    /// same button counts as a new press.
    /// </summary>
    private static void Pad(HeadlessHost host, GamepadButton button)
    {
        host.Input.HoldPad(button);
        host.Run(2);
        host.Input.HoldPad(button, false);
        host.Run(2);
    }

    [Fact]
    public void The_play_and_accessibility_page_sets_each_choice_in_both_languages_and_it_survives_a_restart()
    {
        // The block disposes the first host before the second starts, so the values checked
        // afterwards have to come from the store and not from memory.
        using (var host = Start("Menu"))
        {
            var d = new StoryDriver(host);
            d.Click("Extra/SettingsButton");
            d.Click("Settings/Box/More");
            Assert.True(Shown(host, "Settings/PlayBox") && !Shown(host, "Settings/Box"));
            // Less and More move a choice by one step per click, and Switch turns it over.
            // FireMode and textScale are clicked repeatedly because their wanted values lie more
            // than one step away.
            foreach (var click in new[]
            {
                "difficulty/Less", "AimAssist/Switch", "FireMode/More", "FireMode/More", "Captions/Switch",
                "textScale/More", "textScale/More", "textScale/More", "FieldOfView/More", "CameraShake/Switch", "StickSensitivity/Less",
            })
                d.Click("Settings/PlayBox/" + click);
            host.Step();
            Assert.Equal("Story", Text(host, "Settings/PlayBox/difficulty/Value"));
            Assert.Equal("Toggle", Text(host, "Settings/PlayBox/FireMode/Value"));
            Assert.Equal("150 %", Text(host, "Settings/PlayBox/textScale/Value"));
        }

        using var again = Start("Menu");
        var s = GameSettings.For(again.World);
        // AimAssist ends on, while Captions and CameraShake end off. The numbers are percentages.
        Assert.Equal(
            (Difficulty.Story, true, FireMode.Toggle, false, 150, 110, false, 90),
            (s.Difficulty, s.AimAssist, s.FireMode, s.Captions, s.TextScale, s.FieldOfView, s.CameraShake, s.StickSensitivity));
        var player = PlayerSettings.For(again.World);
        // The engine's settings hold the same percentages as factors: 150 becomes 1.5 and 110
        // becomes 1.1, just as a stick sensitivity of 90 becomes 0.9 below.
        Assert.Equal((1.5f, 1.1f, false), (player.TextScale, player.FieldOfViewScale, player.CameraShake));
        Assert.Equal(0.9f, again.World.Input.StickSensitivity, 3);
        Assert.Equal("settings.difficulty", GameSettings.Prefix + "difficulty");
        // A choice is stored as a number under the prefix and its name; Story is 0.
        Assert.Equal(0, again.Prefs.GetInt("settings.difficulty"));
        Assert.Equal(150, again.Prefs.GetInt("settings.textScale"));

        var d2 = new StoryDriver(again);
        d2.Click("Extra/SettingsButton");
        // The language buttons are on the first page, so the language is chosen before More opens
        // the page whose labels are read.
        d2.Click("Settings/Box/Language/Indonesia");
        d2.Click("Settings/Box/More");
        again.Step();
        Assert.Equal("Cerita", Text(again, "Settings/PlayBox/difficulty/Value"));
        Assert.Equal("Tingkat Kesulitan", Text(again, "Settings/PlayBox/difficulty/Name"));
        // a choice goes round: below Story comes Hard
        d2.Click("Settings/PlayBox/difficulty/Less");
        // Story is the first difficulty, so one step down wraps round to the other end of the
        // list.
        Assert.Equal(Difficulty.Hard, GameSettings.For(again.World).Difficulty);
    }

    [Fact]
    public void A_key_taken_from_another_action_is_swapped_shown_and_kept_and_reset_brings_the_defaults_back()
    {
        using (var host = Start("Menu"))
        {
            var d = new StoryDriver(host);
            d.Click("Extra/SettingsButton");
            d.Click("Settings/Box/Controls");
            d.Click("Settings/ControlsBox/walk/Key");
            // The click puts the row into listening mode, and the next key pressed becomes the
            // binding instead of working the menu.
            Assert.Equal("Press a key...", Text(host, "Settings/ControlsBox/walk/Key/Text"));
            d.Press(Key.F);
            host.Step();
            // Walk had W and fire had F. Taking F for walk gives W to fire, so neither action is
            // left without a key.
            Assert.Equal("F", Text(host, "Settings/ControlsBox/walk/Key/Text"));
            Assert.Equal("W", Text(host, "Settings/ControlsBox/fire/Key/Text"));
            Assert.Equal("Walk is now F; Fire took W in exchange.", Text(host, "Settings/ControlsBox/Message"));

            // the gamepad column: the trigger goes to "stop", which had no pad control, so fire goes without
            d.Click("Settings/ControlsBox/stop/Pad");
            Pad(host, GamepadButton.RightTrigger);
            Assert.Equal("RT", Text(host, "Settings/ControlsBox/stop/Pad/Text"));
            // A dash stands for no binding. Stop had no button to give in exchange, so the trigger
            // simply moves from fire to stop.
            Assert.Equal("-", Text(host, "Settings/ControlsBox/fire/Pad/Text"));

            // Escape while listening keeps the binding and the page open
            d.Click("Settings/ControlsBox/torch/Key");
            d.Press(Key.Escape);
            // Escape has two meanings here: while a row listens it cancels the listening, and
            // otherwise it leaves the page.
            Assert.True(Shown(host, "Settings/ControlsBox"));
            Assert.Equal("L", Text(host, "Settings/ControlsBox/torch/Key/Text"));
            Assert.Equal("Nothing changed.", Text(host, "Settings/ControlsBox/Message"));

            // a key the menus keep is refused
            d.Click("Settings/ControlsBox/torch/Key");
            d.Press(Key.Enter);
            // A refused key must leave the old binding in place and say why in the message line.
            Assert.Equal("L", Text(host, "Settings/ControlsBox/torch/Key/Text"));
            Assert.Contains("cannot be bound", Text(host, "Settings/ControlsBox/Message"));

            // Escape on the page goes back to the first page, then closes the panel
            d.Press(Key.Escape);
            Assert.True(Shown(host, "Settings/Box"));
            d.Press(Key.Escape);
            Assert.False(Shown(host, "Settings"));
        }

        using (var again = Start("Menu"))
        {
            // This host has only the stored bindings to go by, so the swap and the moved trigger
            // must both have been saved.
            var controls = GameControls.For(again.World);
            Assert.Equal("F", controls.Describe(GameControls.Walk, gamepad: false));
            Assert.Equal("W", controls.Describe(GameControls.Fire, gamepad: false));
            Assert.Equal("RT", controls.Describe(GameControls.Stop, gamepad: true));
            var d = new StoryDriver(again);
            d.Click("Extra/SettingsButton");
            d.Click("Settings/Box/Controls");
            d.Click("Settings/ControlsBox/Reset");
            // The controls object fetched before the reset is asked again, so the reset has to act
            // on the bindings in use and not just on the store.
            Assert.Equal("W", controls.Describe(GameControls.Walk, gamepad: false));
            Assert.Equal("RT", controls.Describe(GameControls.Fire, gamepad: true));
        }

        using var third = Start("Menu");
        Assert.Equal("W", GameControls.For(third.World).Describe(GameControls.Walk, gamepad: false));
        // Reset leaves no stored entry for walk, so W comes from the default after this restart
        // and not from a saved copy of it.
        Assert.False(third.Prefs.HasKey(GameControls.Prefix + GameControls.Walk));
    }

    [Fact]
    public void A_rebound_walk_key_walks_the_player_and_the_old_one_no_longer_does()
    {
        using var host = Start("Scene");
        var controls = GameControls.For(host.World);
        // The new key is set directly on the running host, without the settings page, and has to
        // work without a restart.
        controls.Rebind(GameControls.Walk, InputBinding.Of(Key.Up));
        var d = new StoryDriver(host);
        var start = d.Player.Transform.Position;
        host.Input.Hold(Key.W);
        host.RunFor(0.5f);
        host.Input.ReleaseAll();
        // The old key gets the same half second as the new one. The small allowance tolerates
        // slight drift, while real walking must cover more than 1.5 units below.
        Assert.True(Vector3.Distance(start, d.Player.Transform.Position) < 0.2f);
        host.Input.Hold(Key.Up);
        host.RunFor(0.5f);
        host.Input.ReleaseAll();
        Assert.True(Vector3.Distance(start, d.Player.Transform.Position) > 1.5f);
    }

    [Fact]
    public void On_a_gamepad_start_pauses_the_d_pad_and_a_work_the_menu_and_b_goes_back()
    {
        using var host = Start("Scene");
        var d = new StoryDriver(host);
        Pad(host, GamepadButton.Start);
        Assert.True(host.World.Clock.Paused);
        Assert.True(Shown(host, "Pause/Menu"));

        // walk the focus to Settings and press it
        var ui = UISystem.For(host.World);
        // The loop presses down until Settings has the focus, so the test does not depend on the
        // menu's order. Twelve presses are the limit, and the assertion after it reports a focus
        // that never arrived.
        for (int i = 0; i < 12 && ui.KeyboardFocus?.Object.Name != "Settings"; i++)
            Pad(host, GamepadButton.DPadDown);
        Assert.Equal("Settings", ui.KeyboardFocus?.Object.Name);
        Pad(host, GamepadButton.A);
        Assert.True(Shown(host, "Pause/Settings"));

        // The first B closes the settings and returns to the pause menu, and the second closes
        // that menu and lets the clock run again.
        Pad(host, GamepadButton.B);
        Assert.True(Shown(host, "Pause/Menu"));
        Pad(host, GamepadButton.B);
        Assert.False(host.World.Clock.Paused);

        // the hints name the pad's buttons once the pad is in use
        host.Step();
        Assert.Equal("Hold RT to fire.", Text(host, "Hud/KeyHints/Fire"));
        // One key press is enough to make the hints return to the mouse wording, so they follow
        // the device used last.
        host.Input.Tap(Key.W);
        host.Run(2);
        Assert.Equal(FireHint.MouseFires, Text(host, "Hud/KeyHints/Fire"));
    }

    /// <summary>
    /// Bearings are given in degrees here and passed in radians, with positive values to the right.
    /// They wrap round: 400 degrees is the same as 40 and counts as ahead, and -170 is close enough
    /// to 180 to be behind.
    /// </summary>
    [Theory]
    [InlineData(0f, "ahead")]
    [InlineData(90f, "on the right")]
    [InlineData(-90f, "on the left")]
    [InlineData(180f, "behind")]
    [InlineData(-170f, "behind")]
    [InlineData(400f, "ahead")]
    public void A_caption_names_the_side_a_sound_comes_from(float degrees, string side) =>
        Assert.Equal(side, Captions.SideOfBearing(degrees * MathF.PI / 180f));

    [Fact]
    public void A_monster_coming_is_captioned_with_its_side_in_the_players_language_and_not_with_captions_off()
    {
        using var host = Start("Scene");
        var d = new StoryDriver(host);
        var player = d.Player;
        var monster = host.World.CreateObject("TestMonster");
        monster.Tag = DangerSignal.DeadlyTag;
        // to the player's left, near enough to warn
        monster.Transform.Position = player.Transform.Position - player.Transform.Right * 10;
        // The tagged object, placed 10 units to the player's left, is all the warning needs: it
        // has no behaviour of its own and gets the general sea monster text.
        host.Run(2);
        var bar = host.World.Scenes.ActiveScene.FindByPath("Captions")!.GetBehaviour<CaptionBar>()!;
        Assert.Equal("[A sea monster is coming - on the left]", bar.Shown);
        Assert.Equal("on the left", Text(host, "Danger/Marker/Side/Text"));
        Assert.True(Shown(host, "Captions/Box"));
        host.RunFor(5);
        // The monster is still in place after five seconds, yet the caption has ended and its box
        // is hidden, so standing near does not keep it up.
        Assert.Equal("", bar.Shown);
        Assert.False(Shown(host, "Captions/Box"));

        GameSettings.For(host.World).Set("Captions", 0);
        // The monster goes 100 units away for six seconds and then returns, so the silence is
        // tested on a fresh approach and not on the one already captioned.
        monster.Transform.Position = player.Transform.Position + new Vector3(100, 0, 0);
        host.RunFor(6);
        monster.Transform.Position = player.Transform.Position - player.Transform.Right * 10;
        host.Run(3);
        Assert.Equal("", bar.Shown);

        GameSettings.For(host.World).Set("Captions", 1);
        Ostravel.Game.Toolkit.GameLanguageChanger.GameLanguage.gl!.Setlanguage("id");
        // The caption is requested by its English constant and must appear translated, which also
        // shows that captions work again once switched back on.
        Captions.For(host.World).Show(Ostravel.Game.Firing.FiringSystem.StopCaption);
        host.Run(2);
        Assert.Equal("[Senapan berhenti]", bar.Shown);
    }

    [Fact]
    public void A_monster_coming_is_captioned_by_its_own_name_and_its_side_follows_it_as_the_marker_does()
    {
        using var host = Start("Scene");
        var d = new StoryDriver(host);
        var player = d.Player;
        var crab = host.World.CreateObject("TestCrab");
        crab.Tag = DangerSignal.DeadlyTag;
        // The warning text on the object replaces the general sea monster caption of the test
        // above.
        crab.AddBehaviour<DeathCause>().warning = "A shore monster is coming";
        crab.Transform.Position = player.Transform.Position - player.Transform.Right * 10;
        host.Run(2);
        var bar = host.World.Scenes.ActiveScene.FindByPath("Captions")!.GetBehaviour<CaptionBar>()!;
        Assert.Equal("[A shore monster is coming - on the left]", bar.Shown);

        // it runs round to the right while the caption still shows: both say where it is now
        crab.Transform.Position = player.Transform.Position + player.Transform.Right * 10;
        // The text changes within two frames while the caption is still up, so the side is worked
        // out again during display and not fixed when the caption starts.
        host.Run(2);
        Assert.Equal("[A shore monster is coming - on the right]", bar.Shown);
        Assert.Equal("on the right", Text(host, "Danger/Marker/Side/Text"));

        // a second one comes nearer from behind: the caption follows the nearest, as the marker does
        var second = host.World.CreateObject("TestCrab2");
        second.Tag = DangerSignal.DeadlyTag;
        second.AddBehaviour<DeathCause>().warning = "A shore monster is coming";
        // The second crab is 5 units behind and the first 10 to the right, so the nearer one
        // decides the side. Their warning texts are equal, so the side is what tells them apart.
        second.Transform.Position = player.Transform.Position - player.Transform.Forward * 5;
        host.Run(2);
        Assert.Equal("[A shore monster is coming - behind]", bar.Shown);
        Assert.Equal("behind", Text(host, "Danger/Marker/Side/Text"));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void At_each_text_size_every_text_of_the_menu_the_island_and_the_settings_pages_fits_and_is_at_least_12_pixels(int textScale)
    {
        // Faults are collected over the screens and checked once at the end, so one run reports
        // the problems of several screens together.
        var faults = new List<string>();
        int grown = 0;
        using (var island = Start("Scene"))
        {
            var islandUi = UISystem.For(island.World);
            islandUi.ScreenSize = new Vector2(1280, 800);
            GameSettings.For(island.World).Set("textScale", textScale);
            // A caption is put up first, because labels that are empty or hidden are skipped by
            // the check.
            Captions.For(island.World).Show(DangerSignal.ComingCaption);
            CheckScreen(island, islandUi, "island", faults, ref grown);
            // Escape opens the pause menu over the island, so the same host serves for a second
            // screen.
            new StoryDriver(island).Press(Key.Escape);
            CheckScreen(island, islandUi, "pause menu", faults, ref grown);
        }
        using var host = Start("Menu");
        var ui = UISystem.For(host.World);
        ui.ScreenSize = new Vector2(1280, 800);
        GameSettings.For(host.World).Set("textScale", textScale);
        var d = new StoryDriver(host);
        void Check(string screen) => CheckScreen(host, ui, screen, faults, ref grown);
        Check("menu");
        d.Click("Extra/SettingsButton");
        Check("settings");
        d.Click("Settings/Box/More");
        Check("play and accessibility");
        // The Controls button is on the first settings page, so the test has to go back there
        // before it can open the next page.
        d.Click("Settings/PlayBox/Back");
        d.Click("Settings/Box/Controls");
        Check("controls");
        Assert.Empty(faults);
        // the larger sizes do make text larger
        Assert.True(textScale == 100 ? grown == 0 : grown > 20, $"{grown} texts grew");
    }

    /// <summary>
    /// Looks at the visible, non-empty labels of the current screen, adds a line to the fault list
    /// for text that overflows or is too small, and counts the labels that grew. It asserts nothing
    /// itself; the caller judges the totals.
    /// </summary>
    private static void CheckScreen(HeadlessHost host, UISystem ui, string screen, List<string> faults, ref int grown)
    {
        // A frame lets the last click or setting take effect, and the layout must follow it, or
        // the rectangles below would belong to the earlier state.
        host.Step();
        ui.Layout();
        foreach (var node in ui.Nodes)
        {
            if (node.Object.GetBehaviour<Label>() is not { } label || string.IsNullOrEmpty(label.text) || !node.Object.ActiveInHierarchy)
                continue;
            float baseSize = label.fontSize * node.Scale;
            // The fitted size takes the label's rectangle into account, so it may be smaller than
            // the base size times the text scale.
            float size = label.FittedSize(baseSize, ui.TextScale, node.Rect.Width, node.Rect.Height, ui.Text);
            var lines = label.Lines(size, node.Rect.Width, ui.Text);
            // A single line is counted by its font size alone, and several lines by line height
            // times line spacing. A label of size 18 on one line thus needs 18 pixels, whatever
            // its spacing.
            float height = lines.Count <= 1 ? size : lines.Count * ui.Text.LineHeight(size) * label.lineSpacing;
            // An overflow is recorded when the text is also larger than its base size, so this
            // check is about growth, with half a pixel allowed for rounding.
            if (height > node.Rect.Height + 0.5f && size > baseSize)
                faults.Add($"{screen}: \"{node.Object.Path}\" ({label.text}) overflows at {size:0.#} px");
            if (size < 12)
                faults.Add($"{screen}: \"{node.Object.Path}\" ({label.text}) is {size:0.#} px");
            // A label counts as grown when it is more than a tenth above its base size: one of 20
            // pixels has to be drawn larger than 22.
            if (size > baseSize * 1.1f)
                grown++;
        }
    }
}
