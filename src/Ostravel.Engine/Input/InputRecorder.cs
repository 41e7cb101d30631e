namespace Ostravel.Engine;

/// <summary>
/// Passes another source's input through and keeps a copy of every frame, with the frame's time read from
/// <see cref="Clock"/> (set it once the world exists; the clock has begun the frame when input is polled).
/// </summary>
public sealed class InputRecorder(IInputSource? inner) : IInputSource
{
    private readonly List<InputFrame> _frames = [];

    public GameClock? Clock { get; set; }

    public IReadOnlyList<InputFrame> Frames => _frames;

    public void Poll(RawInput raw)
    {
        inner?.Poll(raw);
        _frames.Add(InputFrame.From(raw, Clock?.UnscaledDeltaTime ?? 0f));
    }

    public void CursorChanged(bool locked, bool visible) => inner?.CursorChanged(locked, visible);
}
