/*
 * Feeds FrameStats a hundred made-up frames and one start-up step, then parses the JSON it writes
 * to check the percentiles, the mean split, the rounding and the fields that stay null before a
 * frame is shown.
 */
using System.Text.Json;
using Ostravel.Desktop;

namespace Ostravel.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_statistics_file_holds_the_percentiles_the_split_and_the_start_up_steps_with_their_names_escaped()
    {
        var stats = new FrameStats();
        stats.StartupMs.Add(("window \"opening\"", 238.04));
        // Ninety frames of 10 ms and ten of 30 ms put the median at 10 and the 99th percentile at
        // 30, while the mean is (90 · 10 + 10 · 30) / 100 = 12.
        for (int i = 1; i <= 100; i++)
        {
            stats.Frames = i;
            stats.SceneDrawMs = 2;
            stats.UIDrawMs = 0.5;
            stats.Record(update: 1, draw: 2.5, frame: i <= 90 ? 10 : 30);
        }
        using var doc = JsonDocument.Parse(stats.ToJson());
        var root = doc.RootElement;
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        var frame = root.GetProperty("frameMs");
        Assert.Equal(10, frame.GetProperty("p50").GetDouble(), 1);
        Assert.Equal(30, frame.GetProperty("p99").GetDouble(), 1);
        Assert.Equal(12, frame.GetProperty("mean").GetDouble(), 3);
        var split = root.GetProperty("splitMeanMs");
        // The time to show and wait is not recorded anywhere above: it is what the mean frame has
        // left after update and draw, 12 - 1 - 2.5 = 8.5.
        Assert.Equal((1.0, 2.0, 0.5, 8.5), (split.GetProperty("update").GetDouble(), split.GetProperty("sceneDrawing").GetDouble(),
            split.GetProperty("uiDrawing").GetDouble(), split.GetProperty("showAndWait").GetDouble()));
        var step = Assert.Single(root.GetProperty("startupMs").EnumerateArray());
        Assert.Equal("window \"opening\"", step.GetProperty("step").GetString());
        // The step went in as 238.04, and this comparison has no tolerance, so the written value
        // must be rounded.
        Assert.Equal(238.0, step.GetProperty("ms").GetDouble());
        // nothing shown yet: the first frame's figures are there, and null
        Assert.Equal(JsonValueKind.Null, root.GetProperty("firstFrameShownUnixMs").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("lastFrameShownUnixMs").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("cpuCoresAfterWarmup").ValueKind);
        Assert.Equal(0, root.GetProperty("lastFrame").GetProperty("drawCalls").GetInt32());
    }
}
