using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.HandTorch;

namespace Ostravel.Game.Firing;

/// <summary>
/// Holds the firing flag: F turns it on, releasing G turns it off; the spawner is active exactly while it is on.
/// Holding the left mouse button also fires, until it is released, except when the press began over the UI
/// or while there is something to inspect (then the button turns that).
/// </summary>
public sealed class FiringSystem : Behaviour
{
    public SceneObject? firer;
    public Animator? anim;

#pragma warning disable IDE1006 // state named as the game's design names it
    private bool isfiring;
#pragma warning restore IDE1006

    private readonly MissingSettings _missing = new();
    private bool _mouseFiring;
    private bool _pressIsTheUIs;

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
        var input = World.Input;
        if (input.GetKeyDown(Key.F))
            isfiring = true;
        if (input.GetKeyUp(Key.G))
            isfiring = false;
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
