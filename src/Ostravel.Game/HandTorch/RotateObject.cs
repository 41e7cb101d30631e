using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.HandTorch;

/// <summary>
/// Turns the object with the mouse while "Fire1" is held; otherwise holds it at the identity world orientation.
/// A mouse press that begins over the UI is the UI's, not a turn: turning then would lock the cursor and
/// move the pointer away before the button is released, so the button would never click. Nothing turns
/// while the game is paused.
/// </summary>
public sealed class RotateObject : Behaviour
{
    public float Sensitivity;
    public bool isRotating;

    private bool _pressIsTheUIs;

    protected override void OnEnable() => Inspectables.Add(World, 1);

    protected override void OnDisable() => Inspectables.Add(World, -1);

    protected override void Update()
    {
        var input = World.Input;
        bool held = input.GetButton("Fire1");
        // Asked of the place itself: whether the UI has already taken this frame's press depends on
        // which runs first, this or a canvas, and a held press counts as the UI's once it has.
        if (input.GetMouseButtonDown(MouseButton.Left))
            _pressIsTheUIs = UISystem.For(World).HitTest(input.MousePosition) is not null;
        if (!input.GetMouseButton(MouseButton.Left))
            _pressIsTheUIs = false;
        if (held && !_pressIsTheUIs && !World.Clock.Paused)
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
