/*
 * Plays the shipped island scene through simulated input and checks the gun from the key press to
 * the monster's death. AtStep loads the real content, removes the running story step and spawns
 * the one a test needs, so each test starts from a known situation. Input tests hold the mouse or
 * keys; hit tests mostly use Shoot, which places a real bullet near the monster and waits until
 * the hit is shown. The tests share one loaded story, and each creates and disposes its own host.
 */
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
    /// <summary>
    /// Read once for the class, to look up step names by what the steps contain.
    /// </summary>
    private static readonly ShippedStory Story = ShippedStory.Load();

    /// <summary>
    /// Returns a running host with the given story step spawned and the pointer at a fixed place;
    /// the caller must dispose it.
    /// </summary>
    private static HeadlessHost AtStep(string action)
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        // Copied to an array first, because destroying objects can change the index being walked.
        foreach (var a in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(a);
        // Lets the destruction take effect, so that the old step is gone before the new one
        // appears.
        host.Step();
        StoryActions.SpawnAction(host.World, action);
        host.Run(3);
        host.Input.PointAt(new Vector2(640, 300));
        host.Step();
        return host;
    }

    /// <summary>
    /// Fails with a null reference if the scene has no such path, which also ends the test.
    /// </summary>
    private static FiringSystem Gun(HeadlessHost host) => host.World.Scenes.ActiveScene.FindByPath("Player/Gun")!.GetBehaviour<FiringSystem>()!;

    /// <summary>
    /// Reads the label as the player would see it, not the state behind it.
    /// </summary>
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
        // A longer hold tells firing while held from a single shot on the press.
        host.RunFor(0.5f);
        Assert.True(gun.IsFiring, "firing stopped while the button was held");
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Run(3);
        Assert.False(gun.IsFiring, "releasing the mouse button did not stop firing");

        host.Input.Hold(Key.F);
        host.Run(3);
        host.Input.Release(Key.F);
        // F is already up here, so firing that goes on shows a switch and not a hold.
        host.RunFor(0.5f);
        Assert.True(gun.IsFiring, "F no longer starts firing");
        host.Input.Hold(Key.G);
        host.Run(3);
        host.Input.Release(Key.G);
        host.Run(3);
        // Checked after the release of G, which is what stops the stream.
        Assert.False(gun.IsFiring, "releasing G no longer stops firing");
    }

    [Fact]
    public void While_there_is_something_to_inspect_the_mouse_button_turns_it_and_does_not_fire_and_the_hint_says_so()
    {
        // The first step with a thing to turn in the hand (the lockpick).
        string step = Story.StepsWith<Ostravel.Game.HandTorch.RotateObject>().First();
        using var host = AtStep(step);
        // A spawned step carries its template's name with (Clone) added; the search then takes the
        // first object in it that can be turned.
        var thing = ShippedStory.All(host.World.Index.FirstNamed(step + "(Clone)")!).First(o => o.GetBehaviour<Ostravel.Game.HandTorch.RotateObject>() is not null);
        Assert.Equal(Ostravel.Game.Scripts.FireHint.MouseInspects, ShownFireHint(host));
        host.Input.HoldMouse(MouseButton.Left);
        host.Run(5);
        // The same button must do one thing only: with an object to turn, the gun stays silent and
        // the object follows the mouse.
        Assert.False(Gun(host).IsFiring, "the mouse fired while the lockpick was there to turn");
        Assert.True(thing.GetBehaviour<Ostravel.Game.HandTorch.RotateObject>()!.isRotating, $"{thing.Name} did not turn");
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Run(2);

        // Once the step with the lockpick is over, the mouse fires again.
        foreach (var a in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(a);
        // The hint follows the world's state, so it must change once the object to turn is gone,
        // with no input from the player.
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
        // Stops on the first frame that has a bullet, so the bullet is still close to where it
        // started.
        Assert.True(host.RunUntil(() => host.World.Index.FirstNamed("Bullet(Clone)") is not null, 0.2f), "no bullet");
        var bullet = host.World.Index.FirstNamed("Bullet(Clone)")!;
        Assert.True(Vector3.Distance(bullet.Transform.Position, muzzle.Transform.Position) < 0.8f,
            $"the first bullet is at {bullet.Transform.Position}, the muzzle at {muzzle.Transform.Position}");
        // The muzzle check alone would pass if the muzzle sat at the head, so the height is
        // compared as well.
        Assert.True(bullet.Transform.Position.Y < head.Transform.Position.Y - 0.3f, "the bullet left from the head's height");
        Assert.True(aim.Shown, "no aim line while firing");
        var line = scene.FindByPath("Aim/Line")!;
        // The direction from the muzzle to the line's own position, compared below with the way
        // the muzzle faces.
        var along = Vector3.Normalize(line.Transform.Position - muzzle.Transform.Position);
        // The line is stretched along Z, so its Z scale serves as its length.
        Assert.True(line.Transform.LocalScale.Z > 5, $"the aim line is only {line.Transform.LocalScale.Z:0.00} m long");
        // A dot product above 0.99 allows about 8 degrees between the two directions.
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
        // Taken before any hit, as the zero from which the death roll is measured.
        var restRotation = body.LocalRotation;
        // Counted beforehand, because only the increase belongs to this test's shots.
        int sounds = host.Audio.Played.Count(p => p.Sound.Name == "BulletHit");
        float before = Vector3.Distance(monster.Transform.Position, player.Transform.Position);

        // Two health makes the first shot a plain hit and the second a kill.
        mover.health = 2;
        Shoot(host, monster);
        Assert.True(feedback.Flashing, "the monster did not flash on a hit");
        // Exactly one more: a hit must be neither silent nor heard twice.
        Assert.Equal(sounds + 1, host.Audio.Played.Count(p => p.Sound.Name == "BulletHit"));
        Assert.True(Vector3.Distance(monster.Transform.Position, player.Transform.Position) > before, "the hit did not knock the monster back");
        host.RunFor(0.3f);
        Assert.False(feedback.Flashing, "the flash did not end");

        Shoot(host, monster);
        Assert.True(mover.health <= 0);
        // Measured halfway through the roll, then again after a further full deathSeconds, when
        // the motion must be over.
        host.RunFor(feedback.deathSeconds / 2);
        float halfway = Angle(restRotation, body.LocalRotation);
        host.RunFor(feedback.deathSeconds);
        float done = Angle(restRotation, body.LocalRotation);
        Assert.True(done > 150, $"the dead monster turned only {done:0} degrees");
        // A snap at the start would put the halfway angle near the final one, and a snap at the
        // end near zero. With a final 180 degrees, 20 to 160 is accepted.
        Assert.InRange(halfway, 20, done - 20);
    }

    [Fact]
    public void Firing_raises_the_gun_to_the_shoulder_along_the_view_each_shot_kicks_it_and_it_goes_back_down_after()
    {
        using var host = AtStep(Story.HoldOutStep);
        var scene = host.World.Scenes.ActiveScene;
        var player = scene.FindByPath("Player")!;
        var gun = scene.FindByPath("Player/Gun")!;
        var arm = scene.FindByPath("Player/ArmR")!;
        var raise = gun.GetBehaviour<GunRaise>()!;
        var spawner = scene.FindByPath("Player/Gun/Muzzle")!.GetBehaviour<BulletSpawner>()!;
        // The resting pose, kept for the comparison while firing and for the return at the end.
        var hip = gun.Transform.LocalPosition;
        var armDown = arm.Transform.LocalRotation;
        float headHeight = scene.FindByPath("Player/Head")!.Transform.LocalPosition.Y;

        host.Input.HoldMouse(MouseButton.Left);
        host.RunFor(0.4f);
        // Exactly 1, so the raise must finish and stop there within 0.4 seconds.
        Assert.Equal(1f, raise.Raised);
        var aimed = gun.Transform.LocalPosition;
        // Gun and head are both children of the player, so their local heights can be compared
        // directly.
        Assert.True(aimed.Y > hip.Y + 0.2f && headHeight - aimed.Y < 0.45f, $"the gun is at {aimed} while firing, at {hip} at rest, the head at {headHeight:0.00}");
        Assert.True(Angle(armDown, arm.Transform.LocalRotation) > 25, "the arm did not come up to hold the gun");
        // Started at opposite ends so that the readings replace them.
        float strongest = 0, weakest = 1;
        // Shots is a running total, so only the difference over the loop counts.
        int shots = spawner.Shots;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            strongest = MathF.Max(strongest, raise.Kick);
            weakest = MathF.Min(weakest, raise.Kick);
            // Checked in each frame, kicks included; 0.98 allows about 11 degrees.
            Assert.True(Vector3.Dot(gun.Transform.Forward, player.Transform.Forward) > 0.98f, "the raised gun does not point the way the hero looks");
        }
        // Without several shots in the window the kick readings below would prove nothing.
        Assert.True(spawner.Shots - shots >= 5, $"only {spawner.Shots - shots} shots in 30 frames");
        // A kick that stayed constant would make both values equal and fail; it has to fall below
        // half its peak between shots.
        Assert.True(strongest > 0.5f && weakest < strongest / 2, $"the kick went between {weakest:0.00} and {strongest:0.00}: it does not come and settle with each shot");

        host.Input.HoldMouse(MouseButton.Left, false);
        host.RunFor(0.5f);
        Assert.Equal(0f, raise.Raised);
        // The raise value alone could reach zero with the gun still displaced, so the position is
        // compared with the hip too.
        Assert.True(Vector3.Distance(hip, gun.Transform.LocalPosition) < 0.01f, $"the gun stayed at {gun.Transform.LocalPosition} after firing");
    }

    [Fact]
    public void A_stream_of_hits_shows_every_hit_but_its_sound_comes_at_most_once_in_each_short_gap()
    {
        using var host = AtStep(Story.HoldOutStep);
        var world = host.World;
        var monster = ShippedStory.All(world.Index.FirstNamed(Story.HoldOutStep + "(Clone)")!).First(o => o.GetBehaviour<YalvoEnemyMover>() is not null);
        var mover = monster.GetBehaviour<YalvoEnemyMover>()!;
        var feedback = monster.GetBehaviour<HitFeedback>()!;
        (mover.health, mover.Speed) = (100, 0);
        // The gun's own bullet template, so the hits are those of the real weapon.
        var bullet = world.Scenes.ActiveScene.FindByPath("Player/Gun/Muzzle")!.GetBehaviour<BulletSpawner>()!.bullet!;
        int sounds = host.Audio.Played.Count(p => p.Sound.Name == "BulletHit");
        int hits = feedback.Hits;
        var player = PlayerFinder.Find(world)!;
        float before = Vector3.Distance(monster.Transform.Position, player.Transform.Position);

        // Five bullets a physics step's flight apart: a hit every ~25 ms, as a stream of fire lands.
        const int Bullets = 5;
        // Starts 4, 4.75, 5.5, 6.25 and 7 units behind the monster on Z, all flying towards +Z, so
        // they arrive one after another.
        for (int i = 0; i < Bullets; i++)
            world.Instantiate(bullet, monster.Transform.Position + new Vector3(0, 0, -4 - 0.75f * i), Quaternion.Identity);
        Assert.True(host.RunUntil(() => feedback.Hits >= hits + Bullets, 1.5f), $"{feedback.Hits - hits} of {Bullets} hits shown");
        host.Step();
        // Five gaps of 0.75 units at 30 units a second make 0.125 seconds.
        float span = Bullets * 0.75f / 30;
        int heard = host.Audio.Played.Count(p => p.Sound.Name == "BulletHit") - sounds;
        // One sound for the first hit plus one for each whole gap that fits the span. With a gap
        // of 0.1 seconds, 0.125 / 0.1 truncates to 1, so at most 2 are allowed.
        Assert.InRange(heard, 1, 1 + (int)(span / feedback.soundGap));
        // If a hit moves the monster by recoil, four hits cannot gain more than 4 times recoil, so
        // passing needs the fifth. Speed is 0, so swimming does not blur the measure.
        Assert.True(Vector3.Distance(monster.Transform.Position, player.Transform.Position) > before + (Bullets - 1) * feedback.recoil,
            "not every hit knocked the monster back");

        // After the gap the next hit sounds again.
        host.RunFor(feedback.soundGap * 2);
        Shoot(host, monster);
        Assert.Equal(heard + 1, host.Audio.Played.Count(p => p.Sound.Name == "BulletHit") - sounds);
    }

    [Fact]
    public void A_monster_near_the_player_lunges_a_hit_breaks_the_lunge_off_and_a_dead_one_only_rolls_over()
    {
        using var host = AtStep(Story.HoldOutStep);
        var world = host.World;
        var player = PlayerFinder.Find(world)!;
        var monster = ShippedStory.All(world.Index.FirstNamed(Story.HoldOutStep + "(Clone)")!).First(o => o.GetBehaviour<Lunge>() is not null);
        var mover = monster.GetBehaviour<YalvoEnemyMover>()!;
        var lunge = monster.GetBehaviour<Lunge>()!;
        var feedback = monster.GetBehaviour<HitFeedback>()!;
        var body = monster.Transform.Find("Body")!;
        // The body's pose before any lunge, to which a hit must return it.
        var rest = (body.LocalPosition, body.LocalRotation);
        // Without swimming, the distance to the player changes only by what the test and the hits
        // do.
        mover.Speed = 0;

        // Far off it only swims.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.False(lunge.Striking, $"a monster {Vector3.Distance(monster.Transform.Position, player.Transform.Position):0} m away lunged");
        }

        // Beside the player on the open field, out of its touch, it strikes: back, then well forward.
        player.Transform.Position = world.Index.FirstNamed("Field")!.Transform.Position + new Vector3(0, 1, -4);
        host.Run(5);
        // Placed from the player's position after those five frames, so the gap is 3 units
        // whatever the player did in them.
        monster.Transform.Position = player.Transform.Position + new Vector3(3, 0, 0);
        float back = 0, forward = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // Forward is negative while the body draws back and positive in the thrust; keeping
            // both extremes over 90 frames catches a strike whenever it begins.
            back = MathF.Min(back, lunge.Forward);
            forward = MathF.Max(forward, lunge.Forward);
        }
        Assert.True(back < 0 && forward > 0.6f * lunge.surge, $"the body went from {back:0.00} to {forward:0.00} m, no lunge of {lunge.surge} m");
        // The strike has not ended the game scene.
        Assert.Equal("Scene", world.Scenes.ActiveSceneName);

        // A hit: the body is at rest at once and no strike comes until the pause is over.
        Assert.True(host.RunUntil(() => lunge.Forward > 0.3f * lunge.surge, 2), "no second strike");
        Shoot(host, monster, lift: 1);
        host.Step();
        // Watches 80 percent of the pause, which leaves a margin for the frames between the hit
        // and the start of this loop.
        for (double until = world.Clock.Time + lunge.hitPause * 0.8; world.Clock.Time < until; host.Step())
        {
            Assert.False(lunge.Striking, "the monster lunged through the knock-back of a hit");
            // Compared exactly: the body is put back to its resting place, not eased towards it.
            Assert.Equal(rest.LocalPosition, body.LocalPosition);
        }

        // Dead, it rolls over as before, untouched by the lunge.
        mover.health = 1;
        Shoot(host, monster, lift: 1);
        host.RunFor(feedback.deathSeconds + 0.2f);
        // Above 150 degrees means the roll ran to its end and no lunge pose replaced it.
        Assert.True(Angle(rest.LocalRotation, body.LocalRotation) > 150, "the dead monster did not roll over");
        Assert.False(lunge.Striking);
    }

    /// <summary>Fires one bullet at the monster from 4 m and runs until the monster has shown the hit.</summary>
    private static void Shoot(HeadlessHost host, SceneObject monster, float lift = 0)
    {
        var feedback = monster.GetBehaviour<HitFeedback>()!;
        // The count before the shot; the wait ends in the first frame that exceeds it, so callers
        // can check brief effects such as the flash straight away.
        int hits = feedback.Hits;
        // With the identity rotation the bullet flies along +Z, so starting at -4 on Z sends it
        // towards the monster. lift raises the starting point.
        host.World.Instantiate(host.World.Scenes.ActiveScene.FindByPath("Player/Gun/Muzzle")!.GetBehaviour<BulletSpawner>()!.bullet!, monster.Transform.Position + new Vector3(0, lift, -4), Quaternion.Identity);
        Assert.True(host.RunUntil(() => feedback.Hits > hits, 1), "the bullet never hit the monster");
    }

    /// <summary>
    /// The angle in degrees between two rotations, 0 to 180. A quaternion and its negative are the
    /// same rotation, hence the absolute value, and the clamp keeps rounding above 1 from giving
    /// NaN. A quarter turn has a dot product of about 0.707, whose arc cosine is 45 degrees,
    /// doubled to 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * Rotations.Rad2Deg;
}
