using System.Collections;

namespace Ostravel.Engine;

/// <summary>
/// A script on a scene object. Its public fields are the settings that content sets by name.
///
/// Calls, and when they happen (the frame order itself is written at the top of <see cref="World.Step"/>):
/// <list type="bullet">
/// <item><see cref="OnEnable"/>: when the object becomes active in the hierarchy; for a new behaviour, just before its creation step.</item>
/// <item><see cref="Create"/>: once, in the batch of creation steps that runs before the next phase of the frame after the
/// behaviour was added, and only while its object is active (an inactive object's behaviours wait for activation).</item>
/// <item><see cref="PhysicsStep"/>, <see cref="Update"/>, <see cref="AfterUpdate"/>: only for types that override them.</item>
/// <item><see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>, <see cref="OnCollision"/>: from the physics step.</item>
/// <item><see cref="OnDisable"/>: when the object stops being active in the hierarchy or is destroyed while active.</item>
/// </list>
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => Object.Transform;

    /// <summary>The world of the object; throws on a prototype, whose behaviours never run.</summary>
    public World World => Object.World ?? throw new InvalidOperationException($"{GetType().Name} on \"{Object.Name}\" is not in a live world.");

    internal bool Created { get; set; }
    internal bool Enabled { get; set; }
    internal bool AwaitingCreation { get; set; }
    internal int UpdateSlot = -1;
    internal int AfterUpdateSlot = -1;
    internal int PhysicsSlot = -1;

    protected internal virtual void Create() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Update() { }
    protected internal virtual void AfterUpdate() { }
    protected internal virtual void PhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollision(Collision collision) { }

    /// <summary>Starts a timed routine owned by this behaviour's object; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(Object, steps, GetType().Name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>The object, or null while the behaviour is not attached.</summary>
    internal SceneObject? Owner => _object;

    public override string ToString() => $"{GetType().Name} on \"{_object?.Path}\"";
}
