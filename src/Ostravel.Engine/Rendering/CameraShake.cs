using System.Numerics;

namespace Ostravel.Engine.Rendering;

/// <summary>
/// A shake of the main camera's view: what shakes it (a shot, a monster close by) adds a strength that dies
/// away, and the window draws the view moved by <see cref="Offset"/>. Only the drawing moves, never the
/// camera's object, so nothing that reads its place sees the shake; with
/// <see cref="PlayerSettings.CameraShake"/> off the view holds still.
/// </summary>
public sealed class CameraShake
{
    private readonly World _world;
    private float _strength;
    private double _at;

    private CameraShake(World world) => _world = world;

    public static CameraShake For(World world) => world.Feature(static w => new CameraShake(w));

    // strength lost per second of game time
    private const float Fade = 4f;

    /// <summary>Shakes the view by up to <paramref name="strength"/> world units, fading over about a quarter second.</summary>
    public void Add(float strength)
    {
        _strength = MathF.Min(0.5f, Strength + MathF.Max(0, strength));
        _at = _world.Clock.Time;
    }

    /// <summary>What is left of the shake now, in world units.</summary>
    public float Strength => MathF.Max(0, _strength - Fade * _strength * (float)(_world.Clock.Time - _at));

    /// <summary>How far the view is moved this frame, along the camera's right and up axes; zero with shaking off.</summary>
    public Vector2 Offset
    {
        get
        {
            float s = Strength;
            if (s <= 0 || !PlayerSettings.For(_world).CameraShake)
                return Vector2.Zero;
            float t = (float)_world.Clock.Time;
            return new Vector2(MathF.Sin(t * 71f) + 0.5f * MathF.Sin(t * 113f), MathF.Sin(t * 89f + 1.3f)) * (s / 1.5f);
        }
    }
}
