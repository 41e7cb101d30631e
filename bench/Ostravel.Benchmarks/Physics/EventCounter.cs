using Ostravel.Engine;

namespace Ostravel.Benchmarks.Physics;

/// <summary>Counts the calls it gets, so that the benchmark pays for real event dispatch.</summary>
public sealed class EventCounter : Behaviour
{
    public int enters;
    public int exits;
    public int hits;

    protected override void OnTriggerEnter(Collider other) => enters++;
    protected override void OnTriggerExit(Collider other) => exits++;
    protected override void OnCollision(Collision collision) => hits++;
}
