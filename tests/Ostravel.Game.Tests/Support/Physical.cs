using System.Numerics;
using Ostravel.Engine;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Support;

/// <summary>Colliders for tests whose contacts come from the physics step.</summary>
public static class Physical
{
    /// <summary>A solid slab whose top is at height 0.</summary>
    public static SceneObject Floor() => Obj("Floor", position: new Vector3(0, -0.5f, 0)).With<BoxCollider>(b => b.size = new Vector3(500, 1, 500));

    public static SceneObject Zone(string name, string tag, Vector3 at, float size = 2) =>
        Obj(name, tag, at).TriggerBox(size);

    public static SceneObject TriggerBox(this SceneObject o, float size) =>
        o.With<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(size); });

    public static SceneObject Wall(string name, Vector3 at, Vector3 size) => Obj(name, position: at).With<BoxCollider>(b => b.size = size);

    /// <summary>A moving body: kinematic, moved by its transform, so it reports contacts with static colliders.</summary>
    public static SceneObject Moving(this SceneObject o) => o.With<Rigidbody>();

    public static SceneObject Sphere(this SceneObject o, float radius, bool trigger = false) =>
        o.With<SphereCollider>(s => { s.radius = radius; s.isTrigger = trigger; });

    /// <summary>A bullet as content makes one: a small solid sphere on a kinematic body, tagged "Bullet".</summary>
    public static SceneObject BulletObject(string name = "Bullet") => Obj(name, "Bullet").Sphere(0.05f).Moving();
}
