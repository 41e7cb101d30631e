/*
 * Gives the physics tests a short way to build a world, fill it and step it. NewWorld comes first,
 * At places an object, and the other object helpers add behaviours to it and set their fields
 * before the next step. Steps or StepsUntilNewEntry then advance time by the fixed Step, on which
 * the distances in the tests rest.
 */
using System.Numerics;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Physics;

internal static class PhysicsFixture
{
    /// <summary>
    /// Seconds per step: 50 steps make one second, and a speed of 5 gives 0.1 units a step.
    /// </summary>
    public const float Step = 0.02f;

    public static World NewWorld() => new(TestWorldServices.Create());

    /// <summary>
    /// The cast holds for worlds from NewWorld; one with another kind of log would throw here.
    /// </summary>
    public static CapturingLog Captured(this World world) => (CapturingLog)world.Log;

    public static SceneObject At(this World world, string name, Vector3 position)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    public static BoxCollider Box(this SceneObject o, Vector3 size, bool trigger = false)
    {
        var box = o.AddBehaviour<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(this SceneObject o, float radius, bool trigger = false)
    {
        var sphere = o.AddBehaviour<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    public static ContactLog Log(this SceneObject o, List<string> journal)
    {
        var log = o.AddBehaviour<ContactLog>();
        // Copied once, so renaming the object later does not change its entries.
        log.label = o.Name;
        log.journal = journal;
        return log;
    }

    /// <summary>A kinematic rigidbody moving at <paramref name="velocity"/> units per second.</summary>
    public static SceneObject Moving(this SceneObject o, Vector3 velocity)
    {
        o.AddBehaviour<Rigidbody>();
        o.AddBehaviour<Mover>().velocity = velocity;
        return o;
    }

    public static void Steps(this World world, int count)
    {
        for (int i = 0; i < count; i++)
            world.Step(Step);
    }

    /// <summary>Steps until the journal grows or <paramref name="max"/> steps pass; returns the steps taken.</summary>
    public static int StepsUntilNewEntry(this World world, List<string> journal, int max = 500)
    {
        int before = journal.Count;
        // Counts from 1, so the result includes the step that brought the entry; -1 means that
        // none came.
        for (int i = 1; i <= max; i++)
        {
            world.Step(Step);
            if (journal.Count > before)
                return i;
        }
        return -1;
    }
}
