using System.Collections;

namespace Ostravel.Engine;

/// <summary>
/// A timed routine: an <see cref="IEnumerator"/> stepped by the frame loop. It yields a <see cref="Wait"/>,
/// null (the next frame), another routine (until it ends) or a nested enumerator (run in place). It belongs
/// to one scene object and ends, without further steps, when that object is destroyed or deactivated.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(SceneObject owner, IEnumerator steps, string label)
    {
        Owner = owner;
        Label = label;
        OwnerEpoch = owner.ActivationEpoch;
        _stack.Push(steps);
    }

    public SceneObject Owner { get; }
    public string Label { get; }
    public bool IsRunning { get; private set; } = true;

    internal int OwnerEpoch { get; }
    internal double ResumeAt;
    internal Func<bool>? ResumeWhen;
    internal Routine? AwaitedRoutine;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        ResumeWhen = null;
        AwaitedRoutine = null;
    }

    internal bool OwnerStillRuns => !Owner.IsDestroyed && !Owner.IsDestroyPending && Owner.ActiveInHierarchy && Owner.ActivationEpoch == OwnerEpoch;

    internal bool IsReady(double now)
    {
        if (AwaitedRoutine is not null)
        {
            if (AwaitedRoutine.IsRunning)
                return false;
            AwaitedRoutine = null;
        }
        if (now + 1e-6 < ResumeAt)
            return false;
        if (ResumeWhen is not null)
        {
            if (!ResumeWhen())
                return false;
            ResumeWhen = null;
        }
        return true;
    }

    /// <summary>
    /// Runs steps until the routine waits or ends: true with what it yielded when it waits; false when it
    /// has run out of steps or was stopped during one (<paramref name="yielded"/> is then null).
    /// </summary>
    internal bool Advance(out object? yielded)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (!IsRunning)
                break;
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            yielded = top.Current;
            return true;
        }
        yielded = null;
        IsRunning = false;
        return false;
    }

    public override string ToString() => $"routine {Label} on \"{Owner.Path}\"";
}
