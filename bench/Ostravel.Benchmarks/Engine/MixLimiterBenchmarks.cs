using BenchmarkDotNet.Attributes;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Engine;

/// <summary>
/// The mix's limiter on one second of stereo at 48 kHz, in the 10 ms periods an audio device asks for: the
/// work it adds to the device's own thread, quiet (nothing to limit) and loud (limiting all the time).
/// </summary>
[MemoryDiagnoser]
public class MixLimiterBenchmarks
{
    private const int Rate = 48000;
    private const int Period = Rate / 100;
    private readonly float[] _second = new float[2 * Rate];
    private readonly float[] _period = new float[2 * Period];
    private MixLimiter _limiter = new(Rate);

    [Params(0.3f, 3f)]
    public float Amplitude;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Rate; i++)
            _second[2 * i] = _second[2 * i + 1] = Amplitude * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        _limiter = new MixLimiter(Rate);
    }

    [Benchmark]
    public float OneSecond()
    {
        for (int at = 0; at < _second.Length; at += _period.Length)
        {
            _second.AsSpan(at, _period.Length).CopyTo(_period);
            _limiter.Process(_period);
        }
        return _limiter.Gain;
    }
}
