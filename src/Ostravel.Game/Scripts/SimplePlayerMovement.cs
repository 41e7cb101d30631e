using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Walks and turns the player with the keys; a bullet reaching the player ends the run.</summary>
public sealed class SimplePlayerMovement : Behaviour
{
    public float speed = 1;
    public float rspeed = 5;

    protected override void Update()
    {
        var input = World.Input;
        float dt = World.Clock.DeltaTime;
        if (input.GetKey(Key.A))
            Transform.Translate(new Vector3(-speed * dt, 0, 0));
        if (input.GetKey(Key.D))
            Transform.Translate(new Vector3(speed * dt, 0, 0));
        if (input.GetKey(Key.W))
            Transform.Translate(new Vector3(0, 0, speed * dt));
        if (input.GetKey(Key.S))
            Transform.Translate(new Vector3(0, 0, -speed * dt));
        if (input.GetKey(Key.Q))
            Transform.Rotate(Vector3.UnitY, -rspeed * dt);
        if (input.GetKey(Key.E))
            Transform.Rotate(Vector3.UnitY, rspeed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag("Bullet"))
        {
            DeathReport.Record(World, DeathReport.BulletCause, "");
            World.Scenes.LoadScene("GameOver");
        }
    }
}
