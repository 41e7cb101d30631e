using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostravel.Desktop;

/// <summary>
/// Holds the window to its frame rate by sleeping until each frame's turn, never spinning: a sleep that
/// ends a little late costs a fraction of a millisecond of that frame, a spin costs a processor. Turns
/// are counted from the first, so a late frame does not push the ones after it back; one later than a
/// whole frame starts the count again. When the buffer swap already waits for the screen (vsync), the
/// turn has come by the time the frame ends and nothing is slept.
/// </summary>
public sealed partial class FramePacer
{
    private long _next;
    private readonly long _period;

    /// <param name="fps">Frames per second; 0 or less for none (the window runs as fast as it can).</param>
    public FramePacer(int fps) => _period = fps > 0 ? Stopwatch.Frequency / fps : 0;

    /// <summary>Milliseconds slept in all.</summary>
    public double SleptMs { get; private set; }

    /// <summary>Sleeps until the next frame's turn; the first call does not sleep.</summary>
    public void Wait()
    {
        if (_period == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        if (_next == 0 || now - _next > _period)
        {
            _next = now + _period;
            return;
        }
        long remaining = _next - now;
        _next += _period;
        if (remaining <= 0)
            return;
        Sleep(remaining * 1_000_000_000 / Stopwatch.Frequency);
        SleptMs += Stopwatch.GetElapsedTime(now).TotalMilliseconds;
    }

    private static void Sleep(long nanoseconds)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var span = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            // an interrupted sleep ends early; the next turn is counted from the clock, so that costs nothing
            _ = nanosleep(in span, IntPtr.Zero);
        }
        else
        {
            Thread.Sleep(TimeSpan.FromTicks(nanoseconds / 100));
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int nanosleep(in TimeSpec request, IntPtr remaining);
}
