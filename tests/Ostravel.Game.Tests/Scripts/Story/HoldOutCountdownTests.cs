/*
 * Checks the text of the hold-out countdown against a ChangeActionByTimer in a small scene built
 * from prototypes. Each test starts the scene, connects the live countdown to its timer and label,
 * runs 10.5 s in all and reads the label. Stopping on a half second shows that a part of a second
 * left counts as a whole one.
 */
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Scripts.Story;

[Collection(GameStaticsCollection.Name)]
public sealed class HoldOutCountdownTests
{
    [Theory]
    [InlineData("en", "Help arrives in 50 s")]
    [InlineData("id", "Bantuan tiba dalam 50 dtk")]
    public void The_hold_out_step_says_how_long_is_left_in_the_game_language(string language, string shown)
    {
        using var host = new GameHost();
        // Stored before the scene starts, so the language is already chosen when the language
        // object comes up.
        host.Prefs.SetString(GameLanguage.PreferenceKey, language);
        var step = Obj("a10").With<ChangeActionByTimer>(t => { t.timer = 60; t.nextaction = "a11"; });
        var text = Obj("Text").With<Label>();
        host.Start("Island", LanguageObject(), step, Obj("Countdown", children: text).With<HoldOutCountdown>());
        var countdown = host.Live("Countdown").GetBehaviour<HoldOutCountdown>()!;
        // The references are set on the live objects, which exist only once the scene has started.
        countdown.timer = host.Live("a10").GetBehaviour<ChangeActionByTimer>();
        countdown.label = host.Live("Countdown/Text").GetBehaviour<Label>();
        // 60 - 10.5 leaves 49.5 s, shown as 50.
        host.RunFor(10.5f);
        Assert.Equal(shown, countdown.label!.text);
    }

    // the countdown tells the time the difficulty gives the hold-out, also after the difficulty changes mid-wait
    [Theory]
    [InlineData(Difficulty.Story, Difficulty.Story, "Help arrives in 20 s")]
    [InlineData(Difficulty.Hard, Difficulty.Hard, "Help arrives in 80 s")]
    [InlineData(Difficulty.Normal, Difficulty.Hard, "Help arrives in 80 s")]
    public void The_countdown_shows_the_hold_out_as_the_difficulty_scales_it(Difficulty before, Difficulty after, string shown)
    {
        using var host = new GameHost();
        // The holdOut flag marks this timer as one the difficulty scales. The expected texts fit a
        // total of 30 s for Story and 90 s for Hard: 19.5 left reads 20, and 79.5 reads 80.
        var step = Obj("a10").With<ChangeActionByTimer>(t => { t.timer = 60; t.nextaction = "a11"; t.holdOut = true; });
        var text = Obj("Text").With<Label>();
        host.Start("Island", LanguageObject(), step, Obj("Countdown", children: text).With<HoldOutCountdown>());
        GameSettings.For(host.World).Set("difficulty", (int)before);
        var countdown = host.Live("Countdown").GetBehaviour<HoldOutCountdown>()!;
        countdown.timer = host.Live("a10").GetBehaviour<ChangeActionByTimer>();
        countdown.label = host.Live("Countdown/Text").GetBehaviour<Label>();
        host.RunFor(5f);
        // The new difficulty applies to the whole wait, not just to what is left: 90 - 10.5 is
        // 79.5, shown as 80. Scaling only the 55 s left at this point would give 82.5 - 5.5 = 77.
        GameSettings.For(host.World).Set("difficulty", (int)after);
        host.RunFor(5.5f);
        Assert.Equal(shown, countdown.label!.text);
    }
}
