using Ostravel.Engine;
using Ostravel.Game.Scripts;

namespace Ostravel.Game.HandTorch;

/// <summary>Switches the torch's light with the torch control (L, a gamepad's Y); the light follows the flag one frame later.</summary>
public sealed class ToggleLight : Behaviour
{
    public SceneObject? Spot1ight;
    public bool onOff;

    private readonly MissingSettings _missing = new();

    protected override void Update()
    {
        if (Spot1ight is null || Spot1ight.IsDestroyed)
            _missing.Report(this, "Spot1ight");
        else
            Spot1ight.SetActive(onOff);
        if (GameControls.For(World).Map.Down(GameControls.Torch))
            onOff = !onOff;
    }
}
