using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>On the player: a step sound every <see cref="stride"/> metres walked on the ground.</summary>
public sealed class FootstepSounds : Behaviour
{
    public Sound? clip;
    public float volume = 0.5f;

    // metres
    public float stride = 1.7f;

    private Vector3 _last;
    private float _walked;

    protected override void Create() => _last = Transform.Position;

    protected override void Update()
    {
        var here = Transform.Position;
        var moved = here - _last;
        _last = here;
        moved.Y = 0;
        float d = moved.Length();
        // A jump of metres in one frame is a placement, not a step.
        if (d > 2f)
            return;
        var body = Object.GetBehaviour<CharacterBody>();
        if (body is { IsGrounded: false })
            return;
        _walked += d;
        if (_walked < stride)
            return;
        _walked = 0;
        if (clip is not null)
            GameAudio.PlayEffect(World, clip, volume, here);
    }
}
