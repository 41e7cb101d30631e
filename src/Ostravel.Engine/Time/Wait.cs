using Ostravel.Engine.Platform;

namespace Ostravel.Engine;

/// <summary>What a routine yields to wait. Build them with the static helpers.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of game time from the moment it is yielded.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits until the condition holds; it is checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Waits until the web request has completed (successfully or not).</summary>
    public static Wait ForRequest(WebRequest request) => new WaitUntil(() => request.IsDone);

    /// <summary>Waits for the next frame; the same as yielding null.</summary>
    public static Wait NextFrame { get; } = new WaitSeconds(0);

    internal abstract void Arm(Routine routine, double now);
}
