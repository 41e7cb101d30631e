using System.Collections;

namespace Ostravel.Engine;

/// <summary>Steps the world's routines once per frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(SceneObject owner, IEnumerator steps, string label)
    {
        var routine = new Routine(owner, steps, label);
        if (!owner.ActiveInHierarchy)
        {
            _world.Log.LogError($"Routine {label} not started: \"{owner.Path}\" is inactive.");
            routine.Stop();
            return routine;
        }
        // The first step runs at once, inside the call that started the routine.
        Step(routine);
        if (routine.IsRunning)
            _routines.Add(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next frame.</summary>
    internal void ResumeAll()
    {
        int end = _routines.Count;
        double now = _world.Clock.Time;
        for (int i = 0; i < end; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
                continue;
            if (!r.OwnerStillRuns)
            {
                r.Stop();
                continue;
            }
            if (r.IsReady(now))
                Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        try
        {
            if (!r.Advance(out var yielded))
                return;
            // A step may have destroyed or deactivated the owner: the routine ends with it.
            if (!r.OwnerStillRuns)
            {
                r.Stop();
                return;
            }
            switch (yielded)
            {
                case null:
                    r.ResumeAt = _world.Clock.Time + 1e-5;
                    break;
                case Wait wait:
                    wait.Arm(r, _world.Clock.Time);
                    if (wait is WaitSeconds { Duration: <= 0 })
                        r.ResumeAt = _world.Clock.Time + 1e-5;
                    break;
                case Routine other:
                    r.AwaitedRoutine = other;
                    break;
                default:
                    _world.Log.LogError($"{r}: cannot wait on a {yielded.GetType().Name}; waiting one frame instead.");
                    r.ResumeAt = _world.Clock.Time + 1e-5;
                    break;
            }
        }
        catch (Exception e)
        {
            r.Stop();
            _world.Log.LogError($"{r} failed: {e}");
        }
    }

    internal void StopAll()
    {
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
    }
}
