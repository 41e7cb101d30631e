using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.HandTorch;

/// <summary>Turns the object with the mouse while "Fire1" is held; otherwise holds it at the identity world orientation.</summary>
public sealed class RotateObject : Behaviour
{
    public float Sensitivity;
    public bool isRotating;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetButton("Fire1"))
        {
            isRotating = true;
            float dt = World.Clock.DeltaTime;
            float a = input.GetAxis("Mouse Y") * Sensitivity * dt;
            float b = input.GetAxis("Mouse X") * Sensitivity * dt;
            // A turn in world axes: the small rotation goes on the left.
            Transform.Rotation = Quaternion.Normalize(new Quaternion(a, b, 0, 1) * Transform.Rotation);
        }
        else
        {
            isRotating = false;
        }
        if (!isRotating)
            Transform.Rotation = Quaternion.Identity;
        input.CursorLocked = isRotating;
        input.CursorVisible = !isRotating;
    }
}
