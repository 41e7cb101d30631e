namespace Ostravel.Tests;

public class CheckLayoutTests
{
    // Two buttons that overlap, a line too long for its box, a wrapped text too tall for its box, and a
    // panel half outside the window.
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
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var (size, phone) in new[] { ("800×450", ""), ("1280×720", ""), ("1920×1080", ""), ("1170×540", " phone") })
        {
            foreach (var language in new[] { "en", "id" })
            {
                var at = $"Broken [{language}, {size}{phone}]: ";
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Quit: control overlaps the control Canvas/Play", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Title: text \"A title far too long for this box\" is wider than its box", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Story: text \"A story that wraps onto many lines in...\" is cut off", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.StartsWith(at + "Canvas/Badge: lies outside the window", StringComparison.Ordinal));
            }
        }
        // Each pair of overlapping controls is named once.
        Assert.DoesNotContain(lines, l => l.Contains("Canvas/Play: control overlaps", StringComparison.Ordinal));
        Assert.EndsWith("layout fault(s) on 8 screens of " + dir.Path + ".", lines[^1]);
    }

    [Fact]
    public async Task Every_scene_and_panel_of_the_game_is_laid_out_cleanly_in_both_languages_and_all_sizes()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = await GameLauncher.RunAsync(["check-layout"], output, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.StartsWith("Layout in ", output.ToString());
    }
}
