namespace Ostravel.Engine;

/// <summary>
/// Game time. During physics-step calls <see cref="DeltaTime"/> is the fixed step length. While
/// <see cref="Paused"/> game time stands still: <see cref="DeltaTime"/> is 0, timed waits do not run out
/// and the world runs no physics steps; per-frame calls still run, so menus answer. The real time of a
/// frame stays readable through <see cref="UnscaledDeltaTime"/>.
/// </summary>
public sealed class GameClock
{
    private float _frameDelta;
    private float _unscaledDelta;

    /// <summary>Seconds of game time since the world started, at the start of this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds since the last frame, or the physics step length inside physics-step calls; 0 while paused.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds the last frame took, paused or not (for menus and music that go on in a pause).</summary>
    public float UnscaledDeltaTime => _unscaledDelta;

    /// <summary>Seconds of frame time since the world started, paused frames included.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run to catch up; the rest of a long stall is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Stops game time from the next frame on; clearing it lets time run on from where it stood.</summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Stops game time as <see cref="Paused"/> does, for the maker's inspector: the game's own pause menu
    /// watches <see cref="Paused"/> and must not take the inspector's hold for the player's pause.
    /// </summary>
    public bool Held { get; set; }

    internal void BeginFrame(float dt)
    {
        _unscaledDelta = dt;
        UnscaledTime += dt;
        _frameDelta = Paused || Held ? 0f : dt;
        Time += _frameDelta;
        FrameCount++;
    }
}
