using System.Numerics;
using Jitter2.Dynamics;

namespace Ostravel.Engine;

/// <summary>
/// What the physics world keeps for one registered collider: its body in the physics library (one body per
/// collider), the moving body that owns it, and where it was put last.
/// </summary>
internal sealed class ColliderBody(PhysicsWorld physics, Collider collider, int id, RigidBody body)
{
    public Collider Collider { get; } = collider;

    /// <summary>Registration order; pairs are ordered by it, so calls come in the same order on every run.</summary>
    public int Id { get; } = id;

    public RigidBody Body { get; } = body;

    /// <summary>Whether shapes were built for this body (a collider registered again gets a new body).</summary>
    public bool Built { get; set; }

    /// <summary>False once unregistered; events still queued for it are dropped.</summary>
    public bool Live { get; set; } = true;

    /// <summary>The object carrying the <see cref="Rigidbody"/> or <see cref="CharacterBody"/> that moves this collider, or null.</summary>
    public SceneObject? Owner { get; set; }

    public Rigidbody? Rigidbody { get; set; }

    /// <summary>(MotionType)(-1) until the first sync.</summary>
    public MotionType Motion { get; set; } = (MotionType)(-1);

    /// <summary>World position and rotation of the shape (the collider's centre), as last given to the library.</summary>
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }

    /// <summary>Whether this step's sync moved, reshaped or retyped the body (a simulated body: moved by code).</summary>
    public bool Moved { get; set; }

    /// <summary>Shape position before this step's sync, for sweeping fast bodies.</summary>
    public Vector3 PreviousPosition { get; set; }

    /// <summary>The transform pose a simulated body last wrote, to tell a move made by code from its own.</summary>
    public Vector3 WrittenPosition { get; set; } = new(float.NaN);
    public Quaternion WrittenRotation { get; set; }

    /// <summary>World scale at the last full sync.</summary>
    public Vector3 Scale { get; set; }

    /// <summary>Index in the physics world's list of standing or of moving colliders, or -1.</summary>
    public int Slot { get; set; } = -1;

    /// <summary>In the list of standing colliders (no body moves it); otherwise in the moving ones.</summary>
    public bool Standing { get; set; }

    /// <summary>Waiting in the physics world's list of standing colliders whose place changed since the last step.</summary>
    public bool Dirty { get; set; }

    /// <summary>With <see cref="Dirty"/>: its settings changed, so it is put in place even where it stands.</summary>
    public bool Resync { get; set; }

    // The transform's chain stamp when the body was last put in place.
    private long _stampedChain = -1;

    public void StampPlace() => _stampedChain = Collider.Transform.ChainStamp;

    /// <summary>True when neither the object nor any ancestor moved, turned, rescaled or changed parent since.</summary>
    public bool InStampedPlace() => _stampedChain == Collider.Transform.ChainStamp;

    /// <summary>Told by the transform (the collider's or an ancestor's) on every change of its world place.</summary>
    public void PlaceChanged() => physics.PlaceChanged(this);

    public bool IsTrigger => Collider.isTrigger;
    public bool IsCharacter => Collider is CharacterBody;

    public Vector3 Velocity => Motion == MotionType.Dynamic ? JitterMath.ToV(Body.Velocity) : Vector3.Zero;

    public void SetVelocity(Vector3 v)
    {
        if (Motion == MotionType.Dynamic)
            Body.Velocity = JitterMath.ToJ(v);
    }

    public override string ToString() => $"#{Id} {Collider}";
}
