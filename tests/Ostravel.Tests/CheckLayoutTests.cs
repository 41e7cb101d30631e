/*
 * Runs the launcher's check-layout command inside the test process and judges it by exit code and
 * error lines. Two tests write small scenes with planted faults to a temporary folder and expect
 * code 1; the other two check the game's own content and expect code 0. An error line opens with
 * the scene, the story step if there is one, the language and the window size, and the assertions
 * match on that prefix.
 */
namespace Ostravel.Tests;

public class CheckLayoutTests
{
    // Two buttons that overlap, a line too long for its box, a wrapped text too tall for its box, a text
    // whose own box holds it but that runs out of the panel drawn behind it, a panel drawn over a box that must
    // stay clear, and a panel half outside the window.
    private const string Scene = """
        {"objects": [
          {"name": "Canvas", "behaviours": [{"type": "Canvas"}], "children": [
            {"name": "Play", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [40, 40], "sizeDelta": [300, 60]},
              {"type": "Panel"}, {"type": "Button"}]},
            {"name": "Quit", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [200, 70], "sizeDelta": [300, 60]},
              {"type": "Panel"}, {"type": "Button"}]},
            {"name": "Title", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [40, 300], "sizeDelta": [200, 40]},
              {"type": "Label", "text": "A title far too long for this box", "fontSize": 30, "wrap": false}]},
            {"name": "Story", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [600, 300], "sizeDelta": [240, 40]},
              {"type": "Label", "text": "A story that wraps onto many lines in a box of one line", "fontSize": 24}]},
            {"name": "Hints", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [600, 420], "sizeDelta": [300, 34]},
              {"type": "Panel"}], "children": [
              {"name": "Walk", "behaviours": [
                {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [0, 0], "sizeDelta": [300, 120]},
                {"type": "Label", "text": "A hint that wraps to lines below the box drawn behind it", "fontSize": 22, "alignment": "TopLeft"}]}
            ]},
            {"name": "Timer", "tag": "KeepClear", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [900, 40], "sizeDelta": [200, 40]},
              {"type": "Panel"}]},
            {"name": "Toast", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [1000, 60], "sizeDelta": [200, 40]},
              {"type": "Panel"}]},
            {"name": "Badge", "behaviours": [
              {"type": "UIRect", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [0, 0], "anchoredPosition": [-50, -50], "sizeDelta": [120, 120]},
              {"type": "Panel"}]}
          ]}
        ]}
        """;

    [Fact]
    public async Task A_scene_with_overlapping_buttons_and_text_too_long_for_its_box_fails_with_each_fault_named()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "scenes"));
        File.WriteAllText(Path.Combine(dir.Path, "scenes", "Broken.json"), Scene);
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = await GameLauncher.RunAsync(["check-layout", "--content", dir.Path], output, errors);

        Assert.Equal(1, code);
        // Trimming the entries drops a carriage return at a line's end, so the EndsWith check
        // below holds with either kind of line break.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Four window sizes in two languages make the 8 screens named in the summary line. The
        // planted faults must show on each of them, so a fault found at one size only fails the
        // test.
        foreach (var (size, phone) in new[] { ("800×450", ""), ("1280×720", ""), ("1920×1080", ""), ("1170×540", " phone") })
        {
            foreach (var language in new[] { "en", "id" })
            {
                var at = $"Broken [{language}, {size}{phone}]: ";
                // Play spans 40 to 340 across and 40 to 100 along the other axis, Quit 200 to 500
                // and 70 to 130, so they share an area of 140 by 30. The fault is named on Quit,
                // the later sibling.
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Quit: control overlaps the control Canvas/Play", StringComparison.Ordinal));
                // This label has wrap off, so its text stays on one line and the fault is its
                // width, not a cut-off.
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Title: text \"A title far too long for this box\" is wider than its box", StringComparison.Ordinal));
                // Long texts are quoted by their first 37 characters and three dots, 40 in all;
                // the 33 characters of the title above are quoted whole.
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Story: text \"A story that wraps onto many lines in...\" is cut off", StringComparison.Ordinal));
                // Badge hangs from the window's far corner: it starts 50 inside it and is 120 wide
                // and high, so 70 stick out on both axes whatever the window size.
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Badge: lies outside the window", StringComparison.Ordinal));
                // Timer spans 900 to 1100 and 40 to 80, Toast 1000 to 1200 and 60 to 100, so 100
                // by 20 of Timer is covered. Timer carries the KeepClear tag, and Toast comes
                // after it in the scene.
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Toast: is drawn over Canvas/Timer, which must stay clear", StringComparison.Ordinal));
                // Walk's own box is 120 high and holds the text, but the Hints panel behind it is
                // only 34 high.
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Hints/Walk: text \"A hint that wraps to lines below the ...\" spills out of the box Canvas/Hints behind it", StringComparison.Ordinal));
            }
        }
        // Each pair of overlapping controls is named once.
        Assert.DoesNotContain(lines, l => l.Contains("Canvas/Play: control overlaps", StringComparison.Ordinal));
        Assert.EndsWith("layout fault(s) on 8 screens of " + dir.Path + ".", lines[^1]);
    }

    // A story scene whose first step removes a hint that is too long; the second step must still be looked at with it.
    private const string StoryScene = """
        {"objects": [
          {"name": "Canvas", "behaviours": [{"type": "Canvas"}], "children": [
            {"name": "Hint", "behaviours": [
              {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [40, 40], "sizeDelta": [240, 30]},
              {"type": "Label", "text": "A hint that wraps onto many lines in a box of one line", "fontSize": 22}]}
          ]},
          {"name": "First", "tag": "Action"}
        ]}
        """;

    /// <summary>
    /// Running this step destroys the scene's Hint object, the one with the planted fault.
    /// </summary>
    private const string HidingStep = """
        {"root": {"name": "a", "tag": "Action", "behaviours": [{"type": "DestroyAndSpawn", "goToDestroy": ["Hint"]}]}}
        """;

    /// <summary>
    /// Does nothing to Hint, so whether Hint is reported here depends only on the state the scene
    /// was in when the step began.
    /// </summary>
    private const string LaterStep = """
        {"root": {"name": "b", "tag": "Action"}}
        """;

    [Fact]
    public async Task Each_story_step_is_looked_at_from_the_scene_as_it_starts_not_as_the_step_before_left_it()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "resources"));
        File.WriteAllText(Path.Combine(dir.Path, "scenes", "Story.json"), StoryScene);
        File.WriteAllText(Path.Combine(dir.Path, "resources", "a.json"), HidingStep);
        File.WriteAllText(Path.Combine(dir.Path, "resources", "b.json"), LaterStep);
        var errors = new StringWriter();

        int code = await GameLauncher.RunAsync(["check-layout", "--content", dir.Path], new StringWriter(), errors);

        Assert.Equal(1, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The scene is also checked on its own, before any step, and there the hint is too tall
        // for its 30-high box.
        Assert.Contains(lines, l => l.StartsWith("Story [en, 1280×720]: Canvas/Hint: text", StringComparison.Ordinal) && l.Contains("is cut off", StringComparison.Ordinal));
        // Proves that step a really ran: with Hint destroyed, no line for that step may name it.
        Assert.DoesNotContain(lines, l => l.StartsWith("Story at story step a [", StringComparison.Ordinal) && l.Contains("Canvas/Hint", StringComparison.Ordinal));
        // The deciding check: had step b carried on from what step a left, Hint would be gone and
        // this line missing.
        Assert.Contains(lines, l => l.StartsWith("Story at story step b [id, 1280×720]: Canvas/Hint: text", StringComparison.Ordinal) && l.Contains("is cut off", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Every_scene_and_panel_of_the_game_is_laid_out_cleanly_in_both_languages_and_all_sizes()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Without --content the launcher checks the content it uses by default. The error lines
        // serve as the assertion message, so a failure shows which objects are at fault.
        int code = await GameLauncher.RunAsync(["check-layout"], output, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.StartsWith("Layout in ", output.ToString());
    }

    // The largest text size with keys whose names are long: the key hints wrap, and their box grows to hold them.
    [Fact]
    public async Task The_game_is_laid_out_cleanly_at_the_largest_text_size_with_long_key_names()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // The --set options change settings for this run. Fire and stop get the long key names,
        // which widen the hints on top of the larger text.
        int code = await GameLauncher.RunAsync(["check-layout", "--set", "settings.textScale=150", "--set", "settings.bindings.fire=LeftShift",
            "--set", "settings.bindings.stop=RightShift", "--set", "settings.bindings.walk=Up", "--set", "settings.bindings.back=Down"], output, errors);

        Assert.True(code == 0, errors.ToString());
    }
}
