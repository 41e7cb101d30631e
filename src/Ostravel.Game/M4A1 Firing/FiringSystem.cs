using Ostravel.Engine;

namespace Ostravel.Game.Firing;

/// <summary>Holds the firing flag: F turns it on, releasing G turns it off; the spawner is active exactly while it is on.</summary>
public sealed class FiringSystem : Behaviour
{
    public SceneObject? firer;
    public Animator? anim;

#pragma warning disable IDE1006 // state named as the game's design names it
    private bool isfiring;
#pragma warning restore IDE1006

    private readonly MissingSettings _missing = new();

    public bool IsFiring => isfiring;

    public void SetFiring(bool bl) => isfiring = bl;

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
