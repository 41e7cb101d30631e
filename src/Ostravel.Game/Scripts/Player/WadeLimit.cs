using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On the player: wading out to sea stops where the feet would sink below <see cref="lowestFeet"/>
/// (world height, the sea surface being 0), so the view stays above the water and the world's edge out of sight.
/// </summary>
public sealed class WadeLimit : Behaviour
{
    public float lowestFeet = -1.1f;

    private Vector3 _lastGood;
    private bool _haveGood;

    protected override void Create()
    {
        _lastGood = Transform.Position;
        _haveGood = Transform.Position.Y >= lowestFeet;
    }

    protected override void Update()
    {
        var here = Transform.Position;
        if (here.Y >= lowestFeet)
        {
            _lastGood = here;
            _haveGood = true;
        }
        else if (_haveGood)
        {
            Transform.Position = _lastGood;
        }
    }

    /// <summary>Forgets the last good place, after the player was put somewhere on purpose.</summary>
    public void Forget() => _haveGood = false;
}
