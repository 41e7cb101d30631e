namespace Ostravel.Engine;

/// <summary>Game time. During physics-step calls <see cref="DeltaTime"/> is the fixed step length.</summary>
public sealed class GameClock
{
    private float _frameDelta;

    /// <summary>Seconds of game time since the world started, at the start of this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds since the last frame, or the physics step length inside physics-step calls.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run to catch up; the rest of a long stall is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float dt)
    {
        _frameDelta = dt;
        Time += dt;
        FrameCount++;
    }
}
