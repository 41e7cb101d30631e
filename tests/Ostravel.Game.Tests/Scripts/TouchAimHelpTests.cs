/*
 * Checks when TouchAimHelp turns the player toward a monster, by placing one at a given bearing,
 * running the world and measuring the bearing again from the player's point of view. Help needs a
 * phone platform, a firing gun and a monster roughly ahead; the cases take away one of these at a
 * time.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Firing;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class TouchAimHelpTests
{
    // bearing of the monster from straight ahead (degrees, right positive), platform, firing, and where it
    // is after a second: ahead when aim help acts, still at its bearing when it does not.
    [Theory]
    [InlineData(60f, RuntimePlatform.Android, true, 0f)]
    [InlineData(-45f, RuntimePlatform.Android, true, 0f)]
    [InlineData(60f, RuntimePlatform.Android, false, 60f)]
    [InlineData(60f, RuntimePlatform.LinuxPlayer, true, 60f)]
    [InlineData(150f, RuntimePlatform.Android, true, 150f)]
    public void While_firing_on_a_phone_the_player_turns_toward_a_monster_roughly_ahead(float bearing, RuntimePlatform platform, bool firing, float after)
    {
        using var host = new GameHost(platform: platform);
        float rad = bearing * MathF.PI / 180;
        // Straight ahead is +Z and right is +X, so a bearing of 60° at 12 m puts the monster at
        // about (10.4, 0, 6).
        var monster = Obj("Shark", tag: "GameOver", position: new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * 12);
        var player = Obj("Player", children: Obj("Gun").With<FiringSystem>());
        player.AddBehaviour<TouchAimHelp>().gun = player.Transform.Find("Gun")!.Object.GetBehaviour<FiringSystem>();
        host.Start("Island", player, monster);
        var live = host.Live("Player");
        live.Transform.Find("Gun")!.Object.GetBehaviour<FiringSystem>()!.SetFiring(firing);
        host.RunFor(1.2f);
        // Undoing the player's rotation gives the monster's place as the player sees it: X to the
        // right, Z ahead. Atan2(X, Z) is then 0 when the player faces it, and stays at the
        // starting bearing when the player has not turned.
        var local = Vector3.Transform(host.Live("Shark").Transform.Position - live.Transform.Position, Quaternion.Inverse(live.Transform.Rotation));
        float seen = MathF.Atan2(local.X, local.Z) * 180 / MathF.PI;
        Assert.InRange(seen, after - 2, after + 2);
    }
}
