using System.Diagnostics;
using System.Text.Json;

namespace Ostravel.Desktop;

/// <summary>
/// Timings of the window's frames in milliseconds: the last frame, means over the last second of frames,
/// totals, and over the whole run percentiles of the frame time (to 0.01 ms, from a fixed histogram, so
/// recording allocates nothing) with the mean split of a frame. The split: the world's step without its
/// drawing, the scene's drawing, the UI's drawing, and the rest (showing the frame, waiting for the frame
/// rate, reading the window's events).
/// </summary>
public sealed class FrameStats
{
    private const int Window = 60;
    private const double BucketMs = 0.01;
    private const int Buckets = 100_000;

    private readonly double[] _update = new double[Window];
    private readonly double[] _draw = new double[Window];
    private readonly double[] _frame = new double[Window];
    private readonly int[] _histogram = new int[Buckets + 1];
    private int _filled;
    private int _next;
    private double _maxFrameMs;

    public int Frames { get; internal set; }
    public double UpdateMs { get; private set; }
    public double DrawMs { get; private set; }
    public double FrameMs { get; private set; }
    public double AverageUpdateMs => Mean(_update);
    public double AverageDrawMs => Mean(_draw);
    public double AverageFrameMs => Mean(_frame);

    public double TotalUpdateMs { get; private set; }
    public double TotalDrawMs { get; private set; }
    public double TotalFrameMs { get; private set; }
    public double TotalSceneDrawMs { get; private set; }
    public double TotalUIDrawMs { get; private set; }

    // the two parts of the drawing time of the last frame
    public double SceneDrawMs { get; internal set; }
    public double UIDrawMs { get; internal set; }

    public int DrawCalls { get; internal set; }
    public int Instances { get; internal set; }
    public long Triangles { get; internal set; }

    /// <summary>When the first frame was shown, as a time of day (UTC), for start-up measurements.</summary>
    public DateTime? FirstFrameShownUtc { get; internal set; }

    /// <summary>When the last frame so far was shown (UTC), for exit measurements.</summary>
    public DateTime? LastFrameShownUtc { get; internal set; }

    /// <summary>Milliseconds from the start of the process to the first frame shown.</summary>
    public double? StartToFirstFrameMs { get; internal set; }

    /// <summary>Milliseconds the steps of start-up took, in order, as the caller and the window measured them.</summary>
    public List<(string Step, double Ms)> StartupMs { get; } = [];

    /// <summary>Processor time of the whole process and wall time, from the end of frame <see cref="WarmupFrames"/> on.</summary>
    public TimeSpan CpuAfterWarmup { get; private set; }
    public TimeSpan WallAfterWarmup { get; private set; }
    public int WarmupFrames { get; init; } = 60;
    private TimeSpan _cpuAtWarmup;
    private long _wallAtWarmup;

    internal void Record(double update, double draw, double frame)
    {
        UpdateMs = update;
        DrawMs = draw;
        FrameMs = frame;
        TotalUpdateMs += update;
        TotalDrawMs += draw;
        TotalFrameMs += frame;
        TotalSceneDrawMs += SceneDrawMs;
        TotalUIDrawMs += UIDrawMs;
        _update[_next] = update;
        _draw[_next] = draw;
        _frame[_next] = frame;
        _next = (_next + 1) % Window;
        _filled = Math.Min(_filled + 1, Window);
        _histogram[Math.Clamp((int)(frame / BucketMs), 0, Buckets)]++;
        _maxFrameMs = Math.Max(_maxFrameMs, frame);
        if (Frames == WarmupFrames)
        {
            _cpuAtWarmup = Environment.CpuUsage.TotalTime;
            _wallAtWarmup = Stopwatch.GetTimestamp();
        }
        else if (Frames > WarmupFrames && Frames % 30 == 0)
        {
            CpuAfterWarmup = Environment.CpuUsage.TotalTime - _cpuAtWarmup;
            WallAfterWarmup = Stopwatch.GetElapsedTime(_wallAtWarmup);
        }
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames lie, to 0.01 ms.</summary>
    public double Percentile(double fraction)
    {
        int recorded = 0;
        foreach (var n in _histogram)
            recorded += n;
        if (recorded == 0)
            return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * recorded));
        long seen = 0;
        for (int i = 0; i < _histogram.Length; i++)
        {
            seen += _histogram[i];
            if (seen >= rank)
                return i == Buckets ? _maxFrameMs : (i + 1) * BucketMs;
        }
        return _maxFrameMs;
    }

    /// <summary>The run's figures as indented JSON, for <c>--stats</c>.</summary>
    public string ToJson()
    {
        // Written by hand: the serializer's first use costs a run's exit more time than the whole rest of it.
        double n = Math.Max(1, Frames);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(2048);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteStartObject("frameMs");
            w.WriteNumber("p50", Percentile(0.5));
            w.WriteNumber("p90", Percentile(0.9));
            w.WriteNumber("p99", Percentile(0.99));
            w.WriteNumber("max", Math.Round(_maxFrameMs, 3));
            w.WriteNumber("mean", Math.Round(TotalFrameMs / n, 3));
            w.WriteEndObject();
            w.WriteStartObject("splitMeanMs");
            w.WriteNumber("update", Math.Round(TotalUpdateMs / n, 3));
            w.WriteNumber("sceneDrawing", Math.Round(TotalSceneDrawMs / n, 3));
            w.WriteNumber("uiDrawing", Math.Round(TotalUIDrawMs / n, 3));
            w.WriteNumber("showAndWait", Math.Round((TotalFrameMs - TotalUpdateMs - TotalDrawMs) / n, 3));
            w.WriteEndObject();
            w.WriteStartArray("startupMs");
            foreach (var (step, ms) in StartupMs)
            {
                w.WriteStartObject();
                w.WriteString("step", step);
                w.WriteNumber("ms", Math.Round(ms, 1));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            WriteOrNull(w, "startToFirstFrameMs", StartToFirstFrameMs is { } s ? Math.Round(s, 1) : null);
            WriteOrNull(w, "firstFrameShownUnixMs", FirstFrameShownUtc is { } f ? (f - DateTime.UnixEpoch).TotalMilliseconds : null);
            WriteOrNull(w, "lastFrameShownUnixMs", LastFrameShownUtc is { } l ? (l - DateTime.UnixEpoch).TotalMilliseconds : null);
            WriteOrNull(w, "cpuCoresAfterWarmup", WallAfterWarmup > TimeSpan.Zero ? Math.Round(CpuAfterWarmup / WallAfterWarmup, 3) : null);
            w.WriteStartObject("lastFrame");
            w.WriteNumber("drawCalls", DrawCalls);
            w.WriteNumber("instances", Instances);
            w.WriteNumber("triangles", Triangles);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v)
            w.WriteNumber(name, v);
        else
            w.WriteNull(name);
    }

    /// <summary>
    /// Notes how the first frame went: <paramref name="frameMs"/> from the start of its step to its picture
    /// on the screen, of which <paramref name="stepMs"/> the step without the drawing (the drawing's two parts
    /// are this frame's <see cref="SceneDrawMs"/> and <see cref="UIDrawMs"/>), and when it was shown.
    /// </summary>
    internal void RecordFirstFrame(double frameMs, double stepMs, DateTime shownUtc)
    {
        StartupMs.Add(("first frame", frameMs));
        StartupMs.Add(("  of which the step", stepMs));
        StartupMs.Add(("  of which the scene's drawing", SceneDrawMs));
        StartupMs.Add(("  of which the UI's drawing", UIDrawMs));
        // code compiled at run time up to here, on every thread: what ahead-of-time compilation left over
        StartupMs.Add(("compiling code on all threads", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        StartupMs.Add(("  methods compiled", System.Runtime.JitInfo.GetCompiledMethodCount()));
        StartupMs.Add(("collecting garbage, all threads held", GC.GetTotalPauseDuration().TotalMilliseconds));
        StartupMs.Add(("  collections", GC.CollectionCount(0)));
        FirstFrameShownUtc = shownUtc;
        using var self = Process.GetCurrentProcess();
        StartToFirstFrameMs = (shownUtc - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    private double Mean(double[] values)
    {
        if (_filled == 0)
            return 0;
        double sum = 0;
        for (int i = 0; i < _filled; i++)
            sum += values[i];
        return sum / _filled;
    }
}
