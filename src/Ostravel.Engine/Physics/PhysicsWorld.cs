namespace Ostravel.Engine;

/// <summary>The world's colliders, stepped at the fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];

    internal PhysicsWorld(World world) => _world = world;

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c) => _colliders.Add(c);

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Simulate(float dt)
    {
    }

    internal void SendTriggerEnter(Collider self, Collider other)
    {
        foreach (var b in self.Object.Behaviours)
            Call(b, static (b, o) => b.OnTriggerEnter(o), other);
    }

    internal void SendTriggerExit(Collider self, Collider other)
    {
        foreach (var b in self.Object.Behaviours)
            Call(b, static (b, o) => b.OnTriggerExit(o), other);
    }

    internal void SendCollision(Collision collision)
    {
        foreach (var b in collision.Collider.Object.Behaviours)
            Call(b, static (b, c) => b.OnCollision(c), collision);
    }

    private void Call<T>(Behaviour b, Action<Behaviour, T> call, T arg)
    {
        if (!b.Enabled)
            return;
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            _world.ReportException(b, e);
        }
    }
}
