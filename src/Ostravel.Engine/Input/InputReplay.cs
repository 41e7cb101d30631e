namespace Ostravel.Engine;

/// <summary>
/// Plays recorded frames back as the input source: frame n of the run gets the input of recorded frame n.
/// The runner steps each frame by <see cref="NextDt"/>, so the world sees the times the recording saw.
/// </summary>
public sealed class InputReplay(IReadOnlyList<InputFrame> frames) : IInputSource
{
    private int _next;

    public int Count => frames.Count;

    /// <summary>Frames played so far.</summary>
    public int Played => _next;

    public bool Finished => _next >= frames.Count;

    /// <summary>The time of the frame about to be stepped; 1/60 s once the recording has run out.</summary>
    public float NextDt => _next < frames.Count ? frames[_next].Dt : 1f / 60f;

    public void Poll(RawInput raw)
    {
        if (_next < frames.Count)
            frames[_next].WriteTo(raw);
        _next++;
    }
}
