using System.Numerics;

namespace Ostravel.Engine;

/// <summary>The local values and parent of one transform, as a collider's last sync saw them.</summary>
internal readonly record struct PoseStamp(Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static PoseStamp Of(Transform t) => new(t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);

    public bool Matches(Transform t) =>
        t.Parent == Parent && t.LocalPosition == Position && t.LocalRotation == Rotation && t.LocalScale == Scale;
}
