using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// Where a frame's GPU time goes, pass by pass: at each mark the GPU finishes what it was given and the time
/// since the last mark is the pass's. A software GPU does its pixel work only when it must, mostly while the
/// frame is shown; finishing after each pass puts that work where it belongs. Each finish also stops the
/// GPU's overlap with the next pass, so the frames are slower and the parts sum to more than a frame.
/// </summary>
public sealed partial class PassTimes
{
    private readonly Dictionary<string, double> _totals = [];
    private readonly List<string> _order = [];
    private long _last;

    public int Frames { get; private set; }

    /// <summary>Starts a frame's timing: what came before belongs to no pass.</summary>
    public void Begin()
    {
        Finish();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The pass named ends here.</summary>
    public void Mark(string pass)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        if (!_totals.ContainsKey(pass))
            _order.Add(pass);
        _totals[pass] = _totals.GetValueOrDefault(pass) + Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    public void EndFrame() => Frames++;

    /// <summary>Forgets what was timed so far (the first frames carry the start-up).</summary>
    public void Reset()
    {
        _totals.Clear();
        _order.Clear();
        Frames = 0;
    }

    /// <summary>Mean milliseconds a frame of each pass, in the frame's order.</summary>
    public IEnumerable<(string Pass, double Ms)> Means() => _order.Select(p => (p, _totals[p] / Math.Max(1, Frames)));

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsLinux())
            glFinish();
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
