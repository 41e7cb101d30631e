using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Walks and turns the player with the player's controls (W/S walk, A/D step, Q/E turn by default; a
/// gamepad's sticks go as far as they are pushed); a bullet reaching the player ends the run.
/// </summary>
public sealed class SimplePlayerMovement : Behaviour
{
    public float speed = 1;
    public float rspeed = 5;

    protected override void Update()
    {
        var controls = GameControls.For(World).Map;
        float dt = World.Clock.DeltaTime;
        // a held key is 1; a stick its travel
        if (controls.Value(GameControls.StepLeft) is > 0 and var left)
            Transform.Translate(new Vector3(-speed * left * dt, 0, 0));
        if (controls.Value(GameControls.StepRight) is > 0 and var right)
            Transform.Translate(new Vector3(speed * right * dt, 0, 0));
        if (controls.Value(GameControls.Walk) is > 0 and var forward)
            Transform.Translate(new Vector3(0, 0, speed * forward * dt));
        if (controls.Value(GameControls.Back) is > 0 and var back)
            Transform.Translate(new Vector3(0, 0, -speed * back * dt));
        if (controls.Value(GameControls.TurnLeft) is > 0 and var turnLeft)
            Transform.Rotate(Vector3.UnitY, -rspeed * turnLeft * StickTurn(GameControls.TurnLeft) * dt);
        if (controls.Value(GameControls.TurnRight) is > 0 and var turnRight)
            Transform.Rotate(Vector3.UnitY, rspeed * turnRight * StickTurn(GameControls.TurnRight) * dt);
    }

    // A turn from the right stick goes at the player's stick sensitivity; keys and shoulder buttons at the set speed.
    private float StickTurn(string action)
    {
        var input = World.Input;
        var controls = GameControls.For(World).Map;
        foreach (var b in controls.Bindings(action))
        {
            if (b.Held(input) && b.Pad is not (>= GamepadButton.RightStickUp and <= GamepadButton.RightStickRight))
                return 1;
        }
        return input.StickSensitivity;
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
