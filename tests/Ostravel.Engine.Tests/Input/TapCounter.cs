using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Input;

/// <summary>Counts the presses of one key as per-frame and physics-step code see them.</summary>
public sealed class TapCounter : Behaviour
{
    public Key key = Key.L;
    public int FrameDowns;
    public int FrameUps;
    public int StepDowns;

    protected internal override void Update()
    {
        if (World.Input.GetKeyDown(key))
            FrameDowns++;
        if (World.Input.GetKeyUp(key))
            FrameUps++;
    }

    protected internal override void PhysicsStep()
    {
        if (World.Input.GetKeyDown(key))
            StepDowns++;
    }
}
