using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;

namespace Ostravel.Game.HandTorch;

/// <summary>
/// Turns the object with the mouse (or a gamepad's right stick) while the inspect control is held ("Fire1":
/// the left mouse button or left Ctrl; a gamepad's left trigger); otherwise holds it at the identity world
/// orientation.
/// A mouse press that begins over the UI is the UI's, not a turn: turning then would lock the cursor and
/// move the pointer away before the button is released, so the button would never click. Nothing turns
/// while the game is paused. By touch, a finger dragged over the world (not begun on a control) turns it the
/// same way.
/// </summary>
public sealed class RotateObject : Behaviour
{
    public float Sensitivity;
    public bool isRotating;

    // "Mouse X" units per second a stick pushed all the way gives: a mouse moved 600 pixels a second
    private const float StickAsMouse = 60f;

    private bool _pressIsTheUIs;
    private int _finger = -1;
    private Vector2 _fingerLast;

    protected override void OnEnable() => Inspectables.Add(World, 1);

    protected override void OnDisable() => Inspectables.Add(World, -1);

    protected override void Update()
    {
        var input = World.Input;
        bool held = GameControls.For(World).Map.Held(GameControls.Inspect);
        // Asked of the place itself: whether the UI has already taken this frame's press depends on
        // which runs first, this or a canvas, and a held press counts as the UI's once it has.
        if (input.GetMouseButtonDown(MouseButton.Left))
            _pressIsTheUIs = UISystem.For(World).HitTest(input.MousePosition) is not null;
        if (!input.GetMouseButton(MouseButton.Left))
            _pressIsTheUIs = false;
        var drag = FingerDrag(input);
        bool byMouse = held && !_pressIsTheUIs;
        if ((byMouse || drag is not null) && !World.Clock.Paused)
        {
            isRotating = true;
            float dt = World.Clock.DeltaTime;
            // the stick as a mouse moved steadily, so that one Sensitivity serves both; a drag turns as the
            // mouse does: up turns the top away, sideways turns it round
            float a = (byMouse
                ? input.GetAxis("Mouse Y") + input.GetAxis("Stick Y") * StickAsMouse * dt
                : -drag!.Value.Y * input.MouseSensitivity) * Sensitivity * dt;
            float b = (byMouse
                ? input.GetAxis("Mouse X") + input.GetAxis("Stick X") * StickAsMouse * dt
                : drag!.Value.X * input.MouseSensitivity) * Sensitivity * dt;
            // A turn in world axes: the small rotation goes on the left.
            Transform.Rotation = Quaternion.Normalize(new Quaternion(a, b, 0, 1) * Transform.Rotation);
        }
        else
        {
            isRotating = false;
        }
        if (!isRotating)
            Transform.Rotation = Quaternion.Identity;
        // A finger needs its pointer where it is; only a mouse turn hides and holds the cursor.
        bool mouseTurn = isRotating && drag is null;
        input.CursorLocked = mouseTurn;
        input.CursorVisible = !mouseTurn;
    }

    // How far the finger that began over the world moved since the last frame, while it is down; else null.
    private Vector2? FingerDrag(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began && _finger < 0 && UISystem.For(World).HitTest(t.Position) is null)
            {
                _finger = t.Id;
                _fingerLast = t.Position;
                return Vector2.Zero;
            }
            if (t.Id != _finger)
                continue;
            if (t.Phase == TouchPhase.Ended)
            {
                _finger = -1;
                return null;
            }
            var moved = t.Position - _fingerLast;
            _fingerLast = t.Position;
            return moved;
        }
        _finger = -1;
        return null;
    }
}
