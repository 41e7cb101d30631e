using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Place of a scene object relative to its parent, and the parent/child links. World values are
/// derived from the parent chain on demand, so they are never stale.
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

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Version++;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Version++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Version++;
        }
    }

    /// <summary>Counts changes of the local place and of the parent link.</summary>
    internal uint Version { get; private set; }

    /// <summary>
    /// Changes whenever this transform's world place may have changed: the sum of the versions up the
    /// parent chain, each of which only grows. Cheaper to compare than world places.
    /// </summary>
    internal uint ChainVersion
    {
        get
        {
            uint sum = 0;
            for (var t = this; t is not null; t = t.Parent)
                sum += t.Version;
            return sum;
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

        Parent = parent;
        Version++;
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
        Parent = null;
        Version++;
    }

    internal void AddChildUnchecked(Transform child)
    {
        child.Parent = this;
        child.Version++;
        _children.Add(child);
    }
}
