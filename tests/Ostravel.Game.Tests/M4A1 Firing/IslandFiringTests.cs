using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Firing;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Tests.Firing;

/// <summary>The player's gun on the island, as a desktop player uses it: keys, the mouse, the aim line and what a hit shows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class IslandFiringTests
{
    private static readonly ShippedStory Story = ShippedStory.Load();

    private static HeadlessHost AtStep(string action)
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        foreach (var a in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(a);
        host.Step();
        StoryActions.SpawnAction(host.World, action);
        host.Run(3);
        host.Input.PointAt(new Vector2(640, 300));
        host.Step();
        return host;
    }

    private static FiringSystem Gun(HeadlessHost host) => host.World.Scenes.ActiveScene.FindByPath("Player/Gun")!.GetBehaviour<FiringSystem>()!;

    private static string ShownFireHint(HeadlessHost host) => host.World.Scenes.ActiveScene.FindByPath("Hud/KeyHints/Fire")!.GetBehaviour<Label>()!.text;

    [Fact]
    public void Holding_the_left_mouse_button_fires_while_held_and_F_and_G_still_switch_firing()
    {
        using var host = AtStep(Story.HoldOutStep);
        var gun = Gun(host);
        Assert.Equal(Ostravel.Game.Scripts.FireHint.MouseFires, ShownFireHint(host));

        host.Input.HoldMouse(MouseButton.Left);
        host.Run(3);
        Assert.True(gun.IsFiring, "holding the mouse button did not fire");
        host.RunFor(0.5f);
        Assert.True(gun.IsFiring, "firing stopped while the button was held");
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Run(3);
        Assert.False(gun.IsFiring, "releasing the mouse button did not stop firing");

        host.Input.Hold(Key.F);
        host.Run(3);
        host.Input.Release(Key.F);
        host.RunFor(0.5f);
        Assert.True(gun.IsFiring, "F no longer starts firing");
        host.Input.Hold(Key.G);
        host.Run(3);
        host.Input.Release(Key.G);
        host.Run(3);
        Assert.False(gun.IsFiring, "releasing G no longer stops firing");
    }

    [Fact]
    public void While_there_is_something_to_inspect_the_mouse_button_turns_it_and_does_not_fire_and_the_hint_says_so()
    {
        // The first step with a thing to turn in the hand (the lockpick).
        string step = Story.StepsWith<Ostravel.Game.HandTorch.RotateObject>().First();
        using var host = AtStep(step);
        var thing = ShippedStory.All(host.World.Index.FirstNamed(step + "(Clone)")!).First(o => o.GetBehaviour<Ostravel.Game.HandTorch.RotateObject>() is not null);
        Assert.Equal(Ostravel.Game.Scripts.FireHint.MouseInspects, ShownFireHint(host));
        host.Input.HoldMouse(MouseButton.Left);
        host.Run(5);
        Assert.False(Gun(host).IsFiring, "the mouse fired while the lockpick was there to turn");
        Assert.True(thing.GetBehaviour<Ostravel.Game.HandTorch.RotateObject>()!.isRotating, $"{thing.Name} did not turn");
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Run(2);

        // Once the step with the lockpick is over, the mouse fires again.
        foreach (var a in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(a);
        host.Run(2);
        Assert.Equal(Ostravel.Game.Scripts.FireHint.MouseFires, ShownFireHint(host));
    }

    [Fact]
    public void Bullets_leave_from_the_muzzle_and_the_aim_line_shows_where_they_go_while_firing()
    {
        using var host = AtStep(Story.HoldOutStep);
        var scene = host.World.Scenes.ActiveScene;
        var aim = scene.FindByPath("Aim")!.GetBehaviour<AimLine>()!;
        var muzzle = scene.FindByPath("Player/Gun/Muzzle")!;
        var head = scene.FindByPath("Player/Head")!;
        host.Input.HoldMouse(MouseButton.Left);
        Assert.True(host.RunUntil(() => host.World.Index.FirstNamed("Bullet(Clone)") is not null, 0.2f), "no bullet");
        var bullet = host.World.Index.FirstNamed("Bullet(Clone)")!;
        Assert.True(Vector3.Distance(bullet.Transform.Position, muzzle.Transform.Position) < 0.8f,
            $"the first bullet is at {bullet.Transform.Position}, the muzzle at {muzzle.Transform.Position}");
        Assert.True(bullet.Transform.Position.Y < head.Transform.Position.Y - 0.3f, "the bullet left from the head's height");
        Assert.True(aim.Shown, "no aim line while firing");
        var line = scene.FindByPath("Aim/Line")!;
        var along = Vector3.Normalize(line.Transform.Position - muzzle.Transform.Position);
        Assert.True(line.Transform.LocalScale.Z > 5, $"the aim line is only {line.Transform.LocalScale.Z:0.00} m long");
        Assert.True(Vector3.Dot(along, muzzle.Transform.Forward) > 0.99f, "the aim line does not run the way the bullets fly");
    }

    [Fact]
    public void A_hit_flashes_and_knocks_back_the_monster_with_a_sound_and_a_kill_rolls_it_over_in_a_motion_not_a_snap()
    {
        using var host = AtStep(Story.HoldOutStep);
        var world = host.World;
        var player = PlayerFinder.Find(world)!;
        var monster = ShippedStory.All(world.Index.FirstNamed(Story.HoldOutStep + "(Clone)")!).First(o => o.GetBehaviour<YalvoEnemyMover>() is not null);
        var mover = monster.GetBehaviour<YalvoEnemyMover>()!;
        var feedback = monster.GetBehaviour<HitFeedback>()!;
        var body = monster.Transform.Find("Body")!;
        var restRotation = body.LocalRotation;
        int sounds = host.Audio.Played.Count(p => p.Sound.Name == "BulletHit");
        float before = Vector3.Distance(monster.Transform.Position, player.Transform.Position);

        mover.health = 2;
        Shoot(host, monster);
        Assert.True(feedback.Flashing, "the monster did not flash on a hit");
        Assert.Equal(sounds + 1, host.Audio.Played.Count(p => p.Sound.Name == "BulletHit"));
        Assert.True(Vector3.Distance(monster.Transform.Position, player.Transform.Position) > before, "the hit did not knock the monster back");
        host.RunFor(0.3f);
        Assert.False(feedback.Flashing, "the flash did not end");

        Shoot(host, monster);
        Assert.True(mover.health <= 0);
        host.RunFor(feedback.deathSeconds / 2);
        float halfway = Angle(restRotation, body.LocalRotation);
        host.RunFor(feedback.deathSeconds);
        float done = Angle(restRotation, body.LocalRotation);
        Assert.True(done > 150, $"the dead monster turned only {done:0} degrees");
        Assert.InRange(halfway, 20, done - 20);
    }

    /// <summary>Fires one bullet at the monster from 4 m and runs until the monster has shown the hit.</summary>
    private static void Shoot(HeadlessHost host, SceneObject monster)
    {
        var feedback = monster.GetBehaviour<HitFeedback>()!;
        int hits = feedback.Hits;
        host.World.Instantiate(host.World.Scenes.ActiveScene.FindByPath("Player/Gun/Muzzle")!.GetBehaviour<BulletSpawner>()!.bullet!, monster.Transform.Position + new Vector3(0, 0, -4), Quaternion.Identity);
        Assert.True(host.RunUntil(() => feedback.Hits > hits, 1), "the bullet never hit the monster");
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * Rotations.Rad2Deg;
}
