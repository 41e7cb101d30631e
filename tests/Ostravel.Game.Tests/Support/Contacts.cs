using System.Reflection;
using Ostravel.Engine;

namespace Ostravel.Game.Tests.Support;

/// <summary>
/// Delivers trigger calls straight to an object's behaviours, for cases where the test is about the
/// reaction to a contact rather than the contact itself.
/// </summary>
public static class Contacts
{
    private static readonly MethodInfo Enter = typeof(Behaviour).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo Exit = typeof(Behaviour).GetMethod("OnTriggerExit", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void TriggerEnter(SceneObject self, SceneObject other) => Send(Enter, self, other);

    public static void TriggerExit(SceneObject self, SceneObject other) => Send(Exit, self, other);

    private static void Send(MethodInfo call, SceneObject self, SceneObject other)
    {
        var collider = other.GetBehaviour<Collider>() ?? other.AddBehaviour<ProbeCollider>();
        foreach (var b in self.Behaviours.ToArray())
            call.Invoke(b, [collider]);
    }

    public sealed class ProbeCollider : Collider;
}
