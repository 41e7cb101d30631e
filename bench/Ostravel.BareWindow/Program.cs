using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The yardstick for the game's window: a bare raylib window of the same size that draws one lit cube per
// frame, nothing else. Arguments: --frames N (default 1), --fps N (default 0: as fast as it goes).
// Prints when the first frame was shown and the median frame time, for the window benchmark to read.
int frames = 1, fps = 0;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--fps": fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}: --frames N, --fps N"); return 2;
    }
}

SetTraceLogLevel(TraceLogLevel.Warning);
InitWindow(1280, 720, "bare");
SetTargetFPS(fps);
var camera = new Camera3D(new Vector3(4, 3, 4), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
var times = new double[frames];
long last = Stopwatch.GetTimestamp();
for (int f = 0; f < frames; f++)
{
    BeginDrawing();
    ClearBackground(Color.SkyBlue);
    BeginMode3D(camera);
    DrawCube(Vector3.Zero, 2, 2, 2, Color.Orange);
    DrawCubeWires(Vector3.Zero, 2, 2, 2, Color.Maroon);
    EndMode3D();
    EndDrawing();
    long now = Stopwatch.GetTimestamp();
    times[f] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
    last = now;
    if (f == 0)
        Console.WriteLine($"first-frame-unix-ms {(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)}");
}
CloseWindow();
// the first frames carry the start-up; the median of the rest is the steady frame
var steady = times.Skip(Math.Min(frames - 1, 60)).OrderBy(t => t).ToArray();
Console.WriteLine($"frame-ms-p50 {steady[steady.Length / 2].ToString("0.000", CultureInfo.InvariantCulture)}");
return 0;
