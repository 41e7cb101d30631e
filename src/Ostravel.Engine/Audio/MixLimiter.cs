namespace Ostravel.Engine;

/// <summary>
/// The last stage of the mix, on interleaved stereo frames: a peak limiter that looks a few milliseconds
/// ahead, so that several loud sounds at once are turned down smoothly instead of clipping, and a hard
/// ceiling after it for what the look-ahead could not foresee. Below the ceiling it changes nothing but the
/// delay. It allocates nothing once made, so it can run on the audio device's own thread.
/// </summary>
public sealed class MixLimiter
{
    private readonly float _ceiling;
    private readonly float[] _delay;
    private readonly float[] _needed;
    private readonly float _attack;
    private readonly float _release;
    private int _at;
    private float _gain = 1f;

    // the least gain needed within the look-ahead, and where in the ring it is
    private float _least = 1f;
    private int _leastAt;

    public MixLimiter(int sampleRate, float ceilingDb = -2f, float lookAheadMs = 2f, float releaseMs = 150f)
    {
        if (sampleRate < 8000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate of at least 8000 Hz");
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        int lookAhead = Math.Max(1, (int)(sampleRate * lookAheadMs / 1000f));
        _delay = new float[lookAhead * 2];
        _needed = new float[lookAhead];
        Array.Fill(_needed, 1f);
        // the attack closes 99 % of the way within the look-ahead
        _attack = 1f - MathF.Exp(-4.6f / lookAhead);
        _release = 1f - MathF.Exp(-1f / (sampleRate * releaseMs / 1000f));
    }

    /// <summary>The ceiling as a linear sample value.</summary>
    public float Ceiling => _ceiling;

    /// <summary>Frames each sample comes out later than it went in.</summary>
    public int LatencyFrames => _needed.Length;

    /// <summary>The gain applied to the last frame (1: untouched).</summary>
    public float Gain => _gain;

    /// <summary>Limits <paramref name="frames"/> (left, right, left, right, ...) in place.</summary>
    public void Process(Span<float> frames)
    {
        int n = _needed.Length;
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            float l = frames[i], r = frames[i + 1];
            if (!float.IsFinite(l))
                l = 0;
            if (!float.IsFinite(r))
                r = 0;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > _ceiling ? _ceiling / peak : 1f;
            _needed[_at] = need;
            if (need <= _least)
                (_least, _leastAt) = (need, _at);
            else if (_leastAt == _at)
                FindLeast();
            float outL = _delay[2 * _at], outR = _delay[2 * _at + 1];
            _delay[2 * _at] = l;
            _delay[2 * _at + 1] = r;
            _at = (_at + 1) % n;

            float target = _least;
            _gain += (target - _gain) * (target < _gain ? _attack : _release);
            frames[i] = Math.Clamp(outL * _gain, -_ceiling, _ceiling);
            frames[i + 1] = Math.Clamp(outR * _gain, -_ceiling, _ceiling);
        }
    }

    // The least one left the look-ahead: look again, which happens about once a look-ahead, not every frame.
    private void FindLeast()
    {
        _least = 1f;
        for (int k = 0; k < _needed.Length; k++)
        {
            if (_needed[k] <= _least)
                (_least, _leastAt) = (_needed[k], k);
        }
    }
}
