using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;
using Ostravel.Game.Scripts;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// Whether the player's head can be seen from the camera in this frame: in the picture, not from inside
/// it, not through a solid thing, not from behind a drawn shape that is more than faintly there.
/// </summary>
public static class CameraSight
{
    private static readonly List<MeshRenderer> Shapes = [];

    /// <summary>What hides the head, or null when it is in sight (or there is no player in play to see).</summary>
    public static string? WhatHides(World world)
    {
        var player = PlayerFinder.Find(world);
        var head = player?.Transform.Find("Head")?.Object;
        var camera = Camera.FindMain(world);
        if (player is null || head is null || camera is null || !head.ActiveInHierarchy || world.Scenes.ActiveSceneName != "Scene")
            return null;
        var eye = camera.Transform.Position;
        var target = head.Transform.Position;
        float distance = Vector3.Distance(eye, target);
        // nearer than a metre the picture is the head's top or the shoulders, not the player in the scene
        if (distance < 1f)
            return $"the camera is {distance:0.00} m from the head, at it";
        // Within the picture: the view is 60 degrees high, so at most 30 from its middle.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(target - eye), camera.Transform.Forward), -1, 1)) * Rotations.Rad2Deg;
        if (off > 28)
            return $"the head is {off:0} degrees off the middle of the view, out of the picture";
        if (world.Physics.Raycast(eye, target - eye, distance, out var hit) && hit.Distance < distance - 0.35f
            && !hit.Collider.Object.CompareTag(PlayerFinder.PlayerTag) && !hit.Collider.Object.CompareTag("Bullet"))
            return $"\"{hit.Collider.Object.Path}\" stands between, {hit.Distance:0.0} m from the camera";
        Shapes.Clear();
        foreach (var root in world.Scenes.ActiveScene.Roots)
        {
            if (root.ActiveSelf && root != player && root != camera.Object)
                root.GetBehavioursInChildren(Shapes);
        }
        foreach (var shape in Shapes)
        {
            if (!shape.Object.ActiveInHierarchy || shape.material.color.A < 0.5f)
                continue;
            // The head itself, and shapes the head stands in (a glowing zone), hide nothing.
            if (SightLine.Crosses(shape, target, target))
                continue;
            var near = Vector3.Lerp(eye, target, 0.97f);
            if (SightLine.Crosses(shape, eye, near))
                return $"the shape \"{shape.Object.Path}\" covers the head";
        }
        return null;
    }
}
