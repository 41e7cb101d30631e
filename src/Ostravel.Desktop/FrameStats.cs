namespace Ostravel.Desktop;

/// <summary>Timings of the last frame, means over the last second of frames, and totals, in milliseconds.</summary>
public sealed class FrameStats
{
    private const int Window = 60;

    private readonly double[] _update = new double[Window];
    private readonly double[] _draw = new double[Window];
    private readonly double[] _frame = new double[Window];
    private int _filled;
    private int _next;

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

    // the two parts of the drawing time of the last frame
    public double SceneDrawMs { get; internal set; }
    public double UIDrawMs { get; internal set; }

    public int DrawCalls { get; internal set; }
    public int Instances { get; internal set; }
    public long Triangles { get; internal set; }

    internal void Record(double update, double draw, double frame)
    {
        UpdateMs = update;
        DrawMs = draw;
        FrameMs = frame;
        TotalUpdateMs += update;
        TotalDrawMs += draw;
        TotalFrameMs += frame;
        _update[_next] = update;
        _draw[_next] = draw;
        _frame[_next] = frame;
        _next = (_next + 1) % Window;
        _filled = Math.Min(_filled + 1, Window);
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
