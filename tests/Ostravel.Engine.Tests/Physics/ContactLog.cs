/*
 * Turns the physics callbacks of its object into lines of a list that several instances can share,
 * so that a test can compare the order of calls across objects.
 */
namespace Ostravel.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision call to a shared journal, as "label enter|exit|hit other".</summary>
public sealed class ContactLog : Behaviour
{
    public string label = "";
    public List<string>? journal;
    public readonly List<Collision> collisions = [];
    public Action<ContactLog, Collider>? onEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        journal?.Add($"{label} enter {other.Object.Name}");
        // Runs after the entry is written, so whatever the callback causes is journalled later.
        onEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => journal?.Add($"{label} exit {other.Object.Name}");

    protected internal override void OnCollision(Collision collision)
    {
        // Kept even when no journal is set.
        collisions.Add(collision);
        journal?.Add($"{label} hit {collision.OtherObject.Name}");
    }
}
