using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Place of a scene object relative to its parent, and the parent/child links. World values are
/// derived from the parent chain on demand, so they are never stale. Every change of the local place or
/// of the parent link takes a new change stamp from the world and is told at once to the colliders
/// registered on the object and below it, so that the physics never has to look for what moved.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localScale = Vector3.One;
    private Quaternion _localRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    private Vector3 _localPosition;

    // Colliders registered on this object, and how many are registered on it and below it: a change
    // notice walks only the branches that hold some.
    private List<ColliderBody>? _watchers;
    private int _watchedBelow;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>
    /// The world's change stamp of the last change of the local place or of the parent link; 0 before the
    /// first change in a world. Stamps come from one counter per world and only grow.
    /// </summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>
    /// The newest change stamp up the parent chain. Whenever this transform's world place may have changed
    /// (the object or an ancestor moved, turned, rescaled or changed parent) it becomes larger than it ever
    /// was, so an equal stamp means an unchanged place.
    /// </summary>
    internal long ChainStamp
    {
        get
        {
            long newest = 0;
            for (var t = this; t is not null; t = t.Parent)
                newest = Math.Max(newest, t.ChangeStamp);
            return newest;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Rotations.Forward(Rotation);
    public Vector3 Right => Rotations.Right(Rotation);
    public Vector3 Up => Rotations.Up(Rotation);

    /// <summary>Moves by <paramref name="offset"/> in the object's own axes.</summary>
    public void Translate(Vector3 offset) => Position += Vector3.Transform(offset, Rotation);

    /// <summary>Turns by <paramref name="degrees"/> about the object's own <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees) => LocalRotation = _localRotation * Rotations.AngleAxis(degrees, axis);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = Rotations.LookRotation(worldPoint - Position, worldUp);

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Object.Scene?.IndexOfRoot(Object) ?? -1;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The descendant at a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Object.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the top level of its scene). With
    /// <paramref name="keepWorldPlace"/> the world position, rotation and scale stay as they were;
    /// otherwise the local values stay and the world place follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlace = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent \"{Object.Name}\" under its own descendant \"{parent!.Object.Name}\".");
        }
        if (parent is not null && parent.Object.World != Object.World)
            throw new InvalidOperationException($"Cannot parent \"{Object.Name}\" under \"{parent.Object.Name}\": they belong to different worlds.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Object.ActiveInHierarchy;

        if (Parent is not null)
            Parent._children.Remove(this);
        else
            Object.Scene?.RemoveRoot(Object);

        Parent?.CountWatched(-_watchedBelow);
        Parent = parent;
        parent?.CountWatched(_watchedBelow);
        Changed();
        if (parent is not null)
        {
            parent._children.Add(this);
            Object.MoveToScene(parent.Object.Scene);
        }
        else
        {
            Object.Scene?.AddRoot(Object);
        }

        if (keepWorldPlace)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        Object.RefreshActive(wasActive);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent?.CountWatched(-_watchedBelow);
        Parent = null;
        Changed();
    }

    internal void AddChildUnchecked(Transform child)
    {
        child.Parent = this;
        CountWatched(child._watchedBelow);
        child.Changed();
        _children.Add(child);
    }

    // ---- change notices ----

    /// <summary>From now on <paramref name="collider"/> hears of every change of this transform's world place.</summary>
    internal void Watch(ColliderBody collider)
    {
        (_watchers ??= []).Add(collider);
        CountWatched(1);
    }

    internal void Unwatch(ColliderBody collider)
    {
        if (_watchers is not null && _watchers.Remove(collider))
            CountWatched(-1);
    }

    private void CountWatched(int delta)
    {
        if (delta == 0)
            return;
        for (var t = this; t is not null; t = t.Parent)
            t._watchedBelow += delta;
    }

    /// <summary>Stamps the change and tells the colliders on this object and below it that their place changed.</summary>
    private void Changed()
    {
        if (Object.World is { } world)
            ChangeStamp = world.NextChangeStamp();
        if (_watchedBelow > 0)
            Notify();
    }

    private void Notify()
    {
        if (_watchers is not null)
        {
            foreach (var w in _watchers)
                w.PlaceChanged();
        }
        foreach (var child in _children)
        {
            if (child._watchedBelow > 0)
                child.Notify();
        }
    }
}
