using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Spins its object about the chosen local axes at a speed drawn once between <see cref="minVal"/> and <see cref="maxVal"/>.</summary>
public sealed class Rotator : Behaviour
{
    public float minVal;
    public float maxVal = 20;
    public bool rotateX;
    public bool rotateY;
    public bool rotateZ;
    public float rSpeed; // degrees per frame, not per second

    protected override void Create() => rSpeed = World.Random.Range(minVal, maxVal);

    protected override void Update()
    {
        float x = rotateX ? rSpeed : 0;
        float y = rotateY ? rSpeed : 0;
        float z = rotateZ ? rSpeed : 0;
        Transform.LocalRotation *= Rotations.Euler(x, y, z);
    }
}
