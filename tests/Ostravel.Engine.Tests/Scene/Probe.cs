/*
 * Records the calls a behaviour receives, so tests can compare call order across objects that
 * share one journal. The create and update calls also run an optional hook, through which a test
 * acts from inside that phase.
 */
using System.Collections;

namespace Ostravel.Engine.Tests.Scene;

/// <summary>Writes every call it gets to a shared journal, as "label:call".</summary>
public sealed class Probe : Behaviour
{
    public string label = "";
    public List<string>? journal;
    public Action<Probe>? onCreate;
    public Action<Probe>? onUpdate;

    /// <summary>
    /// Without a journal the call is dropped silently and the hooks still run.
    /// </summary>
    private void Note(string call) => journal?.Add($"{label}:{call}");

    protected internal override void Create()
    {
        // The entry is written before the hook runs, so it stays in the journal even if the hook
        // throws.
        Note("create");
        onCreate?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");

    protected internal override void Update()
    {
        Note("update");
        onUpdate?.Invoke(this);
    }

    protected internal override void AfterUpdate() => Note("after");
    protected internal override void PhysicsStep() => Note("physics");

    public IEnumerator Ticks(float seconds)
    {
        while (true)
        {
            // The wait comes first, so no tick is written when the routine starts. The loop has no
            // end of its own.
            yield return Wait.Seconds(seconds);
            Note("tick");
        }
    }
}
