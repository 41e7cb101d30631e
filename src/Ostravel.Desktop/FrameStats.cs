namespace Ostravel.Desktop;

/// <summary>Timings of the last frame and running averages, in milliseconds.</summary>
public sealed class FrameStats
{
    private const double Smoothing = 0.05;

    public int Frames { get; internal set; }
    public double UpdateMs { get; private set; }
    public double DrawMs { get; private set; }
    public double FrameMs { get; private set; }
    public double AverageUpdateMs { get; private set; }
    public double AverageDrawMs { get; private set; }
    public double AverageFrameMs { get; private set; }

    // totals since the window opened, for benchmark averages
    public double TotalUpdateMs { get; private set; }
    public double TotalDrawMs { get; private set; }
    public double TotalFrameMs { get; private set; }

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
        double k = Frames <= 1 ? 1 : Smoothing;
        AverageUpdateMs += (update - AverageUpdateMs) * k;
        AverageDrawMs += (draw - AverageDrawMs) * k;
        AverageFrameMs += (frame - AverageFrameMs) * k;
    }
}
