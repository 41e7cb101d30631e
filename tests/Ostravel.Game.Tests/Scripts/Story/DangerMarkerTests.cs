/*
 * Circles one monster round the player during the shipped hold-out step and compares laid-out
 * rectangles at each bearing. The marker and its side part are tested against everything tagged to
 * be kept clear and against the captions box. Overlaps are gathered over the whole circle and
 * asserted once at the end, so a failure lists every bad bearing.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>The red danger marker on the shipped HUD: wherever the threat comes from, it leaves the hold-out countdown and the sound captions readable.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DangerMarkerTests
{
    private static readonly ShippedStory Story = ShippedStory.Load();

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, 1280, 720)]
    [InlineData(RuntimePlatform.LinuxPlayer, 800, 450)]
    [InlineData(RuntimePlatform.Android, 1170, 540)]
    public void Wherever_a_monster_comes_from_the_marker_never_covers_the_hold_out_countdown_or_the_captions(RuntimePlatform platform, int width, int height)
    {
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene",
            new HeadlessOptions { App = new RecordingAppServices(platform) });
        var ui = UISystem.For(host.World);
        ui.ScreenSize = new Vector2(width, height);
        host.Run(3);
        host.StartStep(Story.HoldOutStep);
        host.Run(3);
        var step = host.World.Index.WithTag("Action")[0];
        var countdown = step.Transform.Find("Countdown")!.Find("Box")!.Object;
        var scene = host.World.Scenes.ActiveScene;
        var marker = scene.FindByPath("Danger/Marker")!;
        var captions = scene.FindByPath("Captions/Box")!;
        var side = scene.FindByPath("Danger/Marker/Side")!;
        var player = PlayerFinder.Find(host.World)!;
        // Copied to an array so that index 0 stays the same monster through the whole circle.
        var monsters = host.World.Index.WithTag(DangerSignal.DeadlyTag).ToArray();
        Assert.NotEmpty(monsters);
        var covered = new List<string>();
        bool captionsSeen = false;
        // 72 bearings, starting from straight ahead of the player.
        for (int degrees = 0; degrees < 360; degrees += 5)
        {
            // one monster 12 m off at that bearing from where the player faces, the others far out at sea
            float yaw = MathF.Atan2(player.Transform.Forward.X, player.Transform.Forward.Z) + degrees * Rotations.Deg2Rad;
            for (int i = 0; i < monsters.Length; i++)
            {
                var p = player.Transform.Position;
                // The others go where they cannot draw the marker away from the first: monster 1
                // lands at (340, 0, 300) from the player, about 450 m off.
                monsters[i].Transform.Position = i == 0 ? p + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 12 : p + new Vector3(300 + i * 40, 0, 300);
            }
            host.Step();
            host.Step();
            Assert.True(marker.ActiveInHierarchy, $"no marker for a monster 12 m off at {degrees} degrees");
            // The captions box is added by hand, and Distinct drops it again if it carries the tag
            // too. Hidden boxes cannot be covered, so they are left out.
            var kept = host.World.Index.WithTag(DangerSignal.KeepClearTag).Append(captions).Distinct().Where(o => o.ActiveInHierarchy).ToList();
            Assert.Contains(countdown, kept);
            // a box shown this frame is laid out, and kept clear of, from the next
            foreach (var shown in kept)
            {
                // An active box without a node has no rectangle to compare yet.
                if (ui.NodeOf(shown) is not { } node)
                    continue;
                if (shown == captions)
                    captionsSeen = true;
                var box = node.Rect;
                foreach (var part in new[] { marker, side })
                {
                    var r = ui.NodeOf(part)!.Value.Rect;
                    // Both sides of the overlap must exceed half a unit, so boxes that only touch
                    // pass: 20 wide by 0.3 high is no fault.
                    if (r.Intersect(box) is { Width: > 0.5f, Height: > 0.5f })
                        covered.Add($"at {degrees} degrees \"{part.Path}\" {r} covers \"{shown.Path}\" {box}");
                }
            }
        }
        // Without this the test could pass with the captions never compared at all.
        Assert.True(captionsSeen, "no caption was shown while the monster came near");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
