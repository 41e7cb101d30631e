/*
 * Steers a hostile creature and runs its cycle of death and revival. Each frame Update picks the
 * nearest tagged target, turns part of the way towards it and moves along the new facing. Trigger
 * contacts lower health, and at zero the creature loses its deadly tag and stops chasing. A
 * routine started at creation restores tag, health, animation and position together, whether the
 * creature is dead or alive.
 */
using System.Collections;
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;

namespace Ostravel.Game.Toolkit.Enemies;

/// <summary>
/// A chasing creature: swims at the nearest target within reach, kills on touch through its tag
/// "GameOver", dies from bullets, and every <see cref="ResetPosTimer"/> seconds is put back above its start.
/// </summary>
public sealed class YalvoEnemyMover : Behaviour
{
    public const string AliveTag = "GameOver";

    public string TargetTag = "OnlinePlayers";
    public float Speed = 1;
    public float OrSpeed = 2;
    public float MaxDistance = 30;
    public float ResetPosTimer = 30;
    public float NewY = 10;
    public int health = 30;
    public Animator? charanim;

#pragma warning disable IDE1006 // state named as the game's design names it
    private SceneObject? closestPlayer;
    private Vector3 initialPos;
    private int orihealth;
#pragma warning restore IDE1006

    private readonly MissingSettings _missing = new();

    public SceneObject? ClosestPlayer => closestPlayer;
    public Vector3 InitialPosition => initialPos;

    protected override void Create()
    {
        // Must be read before any hit lands, since ResetEvery restores health to this value.
        orihealth = health;
        initialPos = Transform.Position;
        StartRoutine(ResetEvery());
    }

    protected override void Update()
    {
        if (health <= 0)
            return;
        var here = Transform.Position;
        float best = float.PositiveInfinity;
        // The tag index, not a walk of the scene: this runs every frame for every creature.
        var targets = World.Index.WithTag(TargetTag ?? "");
        // Squared distances keep the order of real ones without a square root; on a tie the
        // earlier target stays.
        for (int i = 0; i < targets.Count; i++)
        {
            float d = Vector3.DistanceSquared(here, targets[i].Transform.Position);
            if (d < best)
            {
                closestPlayer = targets[i];
                best = d;
            }
        }
        // The field outlives the frame: when the index returns no targets, the last one is still
        // chased until it is destroyed.
        if (closestPlayer is null || closestPlayer.IsDestroyed)
            return;
        var there = closestPlayer.Transform.Position;
        // the player's difficulty scales the reach and the speed; Normal leaves them as set
        var numbers = DifficultyNumbers.Of(GameSettings.For(World).Difficulty);
        if (Vector3.Distance(here, there) < MaxDistance * numbers.MonsterReach)
        {
            float dt = World.Clock.DeltaTime;
            var look = Rotations.LookRotation(there - here, Vector3.UnitY);
            // The share of the remaining turn grows with frame time: OrSpeed 2 at 0.02 s gives
            // 0.04, while 0.6 s gives 1.2, capped at 1 so the turn cannot overshoot.
            var turned = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(OrSpeed * dt, 1f));
            Transform.Rotation = turned;
            Transform.Position = here + Rotations.Forward(Transform.Rotation) * (Speed * numbers.MonsterSpeed * dt);
        }
    }

    public void ResetPosNow() => Transform.Position = initialPos + new Vector3(0, NewY, 0);

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("ZonaAman"))
            ResetPosNow();
        if (o.CompareTag("Bullet"))
        {
            health--;
            if (health <= 0)
            {
                SetDead(true);
                Object.Tag = SceneObject.Untagged;
            }
        }
    }

    private IEnumerator ResetEvery()
    {
        while (true)
        {
            // The timer ignores deaths, so a creature shot 25 s into a 30 s wait returns after 5
            // s.
            yield return Wait.Seconds(ResetPosTimer);
            Object.Tag = AliveTag;
            health = orihealth;
            SetDead(false);
            ResetPosNow();
        }
    }

    private void SetDead(bool dead)
    {
        if (charanim is null || charanim.Object.IsDestroyed)
            _missing.Report(this, "charanim");
        else
            charanim.SetBool("isdead", dead);
    }
}
