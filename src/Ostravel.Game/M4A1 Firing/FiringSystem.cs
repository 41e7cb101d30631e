using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.HandTorch;
using Ostravel.Game.Scripts;

namespace Ostravel.Game.Firing;

/// <summary>
/// Holds the firing flag: the fire control (F) turns it on, releasing the stop control (G) turns it off; the
/// spawner is active exactly while it is on. The player may choose to fire only while the fire control is
/// held, or to start and end firing with its presses (<see cref="FireMode"/>); a gamepad trigger fires
/// while it is held in every mode but the one of presses. Holding the left mouse button also fires, until
/// it is released, except when the press began over the UI or while there is something to inspect (then
/// the button turns that).
/// </summary>
public sealed class FiringSystem : Behaviour
{
    public SceneObject? firer;
    public Animator? anim;

#pragma warning disable IDE1006 // state named as the game's design names it
    private bool isfiring;
#pragma warning restore IDE1006

    private readonly MissingSettings _missing = new();
    private bool _wasFiring;
    private bool _mouseFiring;
    private bool _pressIsTheUIs;

    public const string StopCaption = "The gun stops";

    public bool IsFiring => isfiring;

    public void SetFiring(bool bl) => isfiring = bl;

    // Per frame, where a press and its place on the screen are seen once.
    protected override void Update()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(MouseButton.Left))
            _pressIsTheUIs = UISystem.For(World).HitTest(input.MousePosition) is not null;
        if (!input.GetMouseButton(MouseButton.Left))
            _pressIsTheUIs = false;
        bool held = input.GetMouseButton(MouseButton.Left) && !_pressIsTheUIs && !World.Clock.Paused && !Inspectables.AnyIn(World);
        if (held && !_mouseFiring)
            isfiring = true;
        if (!held && _mouseFiring)
            isfiring = false;
        _mouseFiring = held;
    }

    protected override void PhysicsStep()
    {
        var controls = GameControls.For(World).Map;
        var mode = GameSettings.For(World).FireMode;
        if (controls.Down(GameControls.Fire))
            isfiring = mode != FireMode.Toggle || !isfiring;
        else if (mode == FireMode.Hold ? controls.Up(GameControls.Fire) : mode == FireMode.PressAndRelease && controls.WentUpOnPad(GameControls.Fire) && !controls.Held(GameControls.Fire))
            isfiring = false;
        if (controls.Up(GameControls.Stop))
            isfiring = false;
        // also when an on-screen control stopped it since the last step
        if (_wasFiring && !isfiring)
            Captions.For(World).Show(StopCaption, seconds: 2.5f);
        _wasFiring = isfiring;
        if (firer is null || firer.IsDestroyed)
            _missing.Report(this, "firer");
        else
            firer.SetActive(isfiring);
        if (anim is null || anim.Object.IsDestroyed)
            _missing.Report(this, "anim");
        else
            anim.SetBool("isfiring", isfiring);
    }
}
