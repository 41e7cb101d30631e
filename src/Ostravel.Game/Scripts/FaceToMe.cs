using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Keeps every active object tagged <see cref="targetTag"/> turned towards this object.</summary>
public sealed class FaceToMe : Behaviour
{
    public string targetTag = "CameraFacer";

    protected override void Update()
    {
        var me = Transform.Position;
        var facers = World.Index.WithTag(targetTag ?? "");
        // Indexed, not foreach: the list comes as an interface and its enumerator would be allocated every frame.
        for (int i = 0; i < facers.Count; i++)
            facers[i].Transform.LookAt(me, Vector3.UnitY);
    }
}
