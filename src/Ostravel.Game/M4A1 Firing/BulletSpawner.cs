using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;

namespace Ostravel.Game.Firing;

/// <summary>While active: one bullet at once, then one every <see cref="bulletrate"/> seconds.</summary>
public sealed class BulletSpawner : Behaviour
{
    public Template? bullet;
    public float bulletrate = 0.05f;

    // world units the view kicks by at each shot (a setting of the player's turns the shake off)
    public float kick = 0.012f;

    private readonly MissingSettings _missing = new();

    /// <summary>Bullets spawned so far.</summary>
    public int Shots { get; private set; }

    // Each activation starts a fresh stream; deactivation ends the routine with it.
    protected override void OnEnable()
    {
        Dor();
        StartRoutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        while (true)
        {
            yield return Wait.Seconds(bulletrate);
            Dor();
        }
    }

    public void Dor()
    {
        if (bullet is null)
        {
            _missing.Report(this, "bullet");
            return;
        }
        World.Instantiate(bullet, Transform.Position, Transform.Rotation);
        Shots++;
        if (kick > 0)
            CameraShake.For(World).Add(kick);
    }
}
