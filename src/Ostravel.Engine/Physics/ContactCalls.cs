namespace Ostravel.Engine;

/// <summary>
/// Trigger and collision calls to the behaviours of a collider's object, and of the body that owns it when
/// that is another object; a handler that throws is reported and the others still run.
/// </summary>
internal sealed class ContactCalls(World world)
{
    private readonly World _world = world;

    public void SendTriggerEnter(Collider self, Collider other) => SendTo(self, other, static (b, o) => b.OnTriggerEnter(o));

    public void SendTriggerExit(Collider self, Collider other) => SendTo(self, other, static (b, o) => b.OnTriggerExit(o));

    public void SendCollision(Collision collision) => SendTo(collision.Collider, collision, static (b, c) => b.OnCollision(c));

    /// <summary>Calls the behaviours of the collider's object, then those of the body that owns it when that is another object.</summary>
    private void SendTo<T>(Collider self, T arg, Action<Behaviour, T> call)
    {
        var obj = self.Object;
        CallAll(obj, arg, call);
        var owner = self.Body?.Owner;
        if (owner is not null && owner != obj)
            CallAll(owner, arg, call);
    }

    private void CallAll<T>(SceneObject obj, T arg, Action<Behaviour, T> call)
    {
        var behaviours = obj.Behaviours;
        // Indexed: a handler may add behaviours to the object it is called on.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled)
                continue;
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
}
