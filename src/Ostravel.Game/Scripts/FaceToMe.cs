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
        foreach (var o in World.Index.WithTag(targetTag ?? ""))
            o.Transform.LookAt(me, Vector3.UnitY);
    }
}
