/*
 * Drives the helpers that act after a time, per frame or on a call, using the host's simulated
 * clock instead of real waiting. Timer tests look just before and just after the moment something
 * should happen, so a timer that is early or late fails. References between objects are set after
 * Start, when the live objects exist, and before the first frame, when the helpers begin to use
 * them. Chain and Shown serve the ChainedTrigger tests, and Near compares vectors within a
 * tolerance.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.MoreScripts;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.MoreScripts;

public sealed class TimedHelperTests
{
    /// <summary>
    /// The two runs look at 12.95 and 13.05 seconds, which leaves a twentieth of a second on either
    /// side for frame steps.
    /// </summary>
    [Fact]
    public void OpenSceneByTimer_with_its_defaults_loads_TheEnd_after_13_seconds()
    {
        var host = new GameHost();
        host.Content.AddScene("TheEnd");
        host.Start("Scene", Obj("Timer").With<OpenSceneByTimer>());
        host.RunFor(12.95f);
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
        host.RunFor(0.1f);
        Assert.Equal("TheEnd", host.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The helper sits on an object of its own, so hiding the door does not stop the countdown that
    /// brings it back.
    /// </summary>
    [Fact]
    public void ShowAfterSeconds_hides_its_target_at_once_and_shows_it_after_the_timer()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Door"), Obj("Show").With<ShowAfterSeconds>(s => s.timer = 2));
        host.Live("Show").GetBehaviour<ShowAfterSeconds>()!.target = host.Live("Door");
        host.Step();
        Assert.False(host.Live("Door").ActiveSelf);
        host.RunFor(1.9f);
        Assert.False(host.Live("Door").ActiveSelf);
        host.RunFor(0.2f);
        Assert.True(host.Live("Door").ActiveSelf);
    }

    /// <summary>
    /// B is inactive from the start and is shown as well, so the helper does not restore earlier
    /// states but switches the whole list on.
    /// </summary>
    [Fact]
    public void ActivateChilds_switches_all_off_then_on_after_the_timer()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("A"), Obj("B", active: false), Obj("Act").With<ActivateChildsAfterSeconds>());
        host.Live("Act").GetBehaviour<ActivateChildsAfterSeconds>()!.childs = [host.Live("A"), host.Live("B")];
        host.Step();
        Assert.False(host.Live("A").ActiveSelf);
        host.RunFor(3.05f);
        Assert.True(host.Live("A").ActiveSelf && host.Live("B").ActiveSelf);
    }

    /// <summary>
    /// Switching off the parent also stops the helper beneath it, so its countdown never ends. Five
    /// seconds is well past the roughly three seconds ActivateChildsAfterSeconds takes by default.
    /// </summary>
    [Fact]
    public void A_helper_that_switches_off_its_own_parent_never_switches_it_on_again()
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Panel", children: Obj("Show").With<ShowAfterSeconds>()),
            Obj("Group", children: Obj("Act").With<ActivateChildsAfterSeconds>()));
        host.Live("Panel/Show").GetBehaviour<ShowAfterSeconds>()!.target = host.Live("Panel");
        host.Live("Group/Act").GetBehaviour<ActivateChildsAfterSeconds>()!.childs = [host.Live("Group")];
        host.Step();
        host.RunFor(5);
        Assert.False(host.Live("Panel").ActiveSelf);
        Assert.False(host.Live("Group").ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyAfterSeconds_removes_its_object_and_children()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Smoke", children: Obj("Puff")).With<DestroyAfterSeconds>(d => d.timer = 1));
        // The reference is taken while the object exists, because a later lookup by path could not
        // show that this very object was destroyed.
        var puff = host.Live("Smoke/Puff");
        host.RunFor(0.9f);
        Assert.False(puff.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(puff.IsDestroyed);
    }

    /// <summary>
    /// The trigger is added after Start so that its list, sound and start index are in place before
    /// its first frame, which already shows the object at the start index. The sound source is on
    /// the same object beforehand.
    /// </summary>
    private static (GameHost, ChainedTrigger, SceneObject[]) Chain(int start)
    {
        var host = new GameHost();
        var sfx = new Sound("ding", 8000, new float[80]);
        host.Start("Scene", Obj("P0"), Obj("P1"), Obj("P2"), Obj("Chain").With<SoundSource>());
        var items = new[] { host.Live("P0"), host.Live("P1"), host.Live("P2") };
        var chain = host.Live("Chain").AddBehaviour<ChainedTrigger>();
        chain.spawnables = [.. items];
        chain.sfx = sfx;
        chain.currentIndex = start;
        host.Step();
        return (host, chain, items);
    }

    private static bool[] Shown(SceneObject[] items) => items.Select(i => i.ActiveSelf).ToArray();

    /// <summary>
    /// Index 0 appears silently, 1 and 2 each with a sound. The third call goes past the end of the
    /// list: it hides the last object and still plays, which makes three sounds for three calls.
    /// </summary>
    [Fact]
    public void ChainedTrigger_shows_one_object_at_a_time_with_a_sound_after_the_first()
    {
        var (host, chain, items) = Chain(0);
        Assert.Equal([true, false, false], Shown(items));
        Assert.Empty(host.Audio.Played);
        chain.ShowNext();
        Assert.Equal([false, true, false], Shown(items));
        chain.ShowNext();
        Assert.Equal([false, false, true], Shown(items));
        Assert.Equal(2, host.Audio.Played.Count);
        chain.ShowNext();
        Assert.Equal([false, false, false], Shown(items));
        Assert.Equal(3, host.Audio.Played.Count);
        Assert.All(host.Audio.Played, p => Assert.Equal("ding", p.Sound.Name));
    }

    /// <summary>
    /// Whether the sound plays depends on the index and not on ShowNext having been called:
    /// starting at 2 plays it in the first frame.
    /// </summary>
    [Fact]
    public void ChainedTrigger_starting_at_2_shows_object_2_with_the_sound_at_once()
    {
        var (host, _, items) = Chain(2);
        Assert.Equal([false, false, true], Shown(items));
        Assert.Single(host.Audio.Played);
    }

    /// <summary>
    /// Starting at index 1 makes the first frame want the sound, and ShowNext wants it again. Two
    /// failed attempts must leave one error line.
    /// </summary>
    [Fact]
    public void ChainedTrigger_without_a_sound_source_logs_once()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Chain").With<ChainedTrigger>(c => c.currentIndex = 1));
        var chain = host.Live("Chain").GetBehaviour<ChainedTrigger>()!;
        host.Step();
        chain.ShowNext();
        Assert.Single(host.Errors);
        Assert.Contains("setting \"aus\"", host.Errors[0]);
    }

    /// <summary>
    /// Equal bounds take the chance out of the draw: 4 degrees a frame over ten frames is 40
    /// degrees about Y, with X and Z left at zero.
    /// </summary>
    [Fact]
    public void Rotator_turns_only_about_the_chosen_axis_by_its_drawn_speed_per_frame()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Fan").With<Rotator>(r => { r.minVal = 4; r.maxVal = 4; r.rotateY = true; }));
        host.Run(10);
        var fan = host.Live("Fan");
        Assert.Equal(4f, fan.GetBehaviour<Rotator>()!.rSpeed);
        var euler = Rotations.ToEuler(fan.Transform.Rotation);
        Assert.Equal(new Vector3(0, 40, 0), euler, new Near(1e-2f));

        // Per frame, not per second: ten frames at a lower rate turn just as far.
        var slow = new GameHost();
        slow.Start("Scene", Obj("Fan").With<Rotator>(r => { r.minVal = 4; r.maxVal = 4; r.rotateY = true; }));
        slow.Run(10, 0.1f);
        Assert.Equal(40f, Rotations.ToEuler(slow.Live("Fan").Transform.Rotation).Y, 2);
    }

    /// <summary>
    /// With the fan tipped by 90 degrees about Z, its own Y axis and the world's no longer agree,
    /// which an upright start could not tell apart.
    /// </summary>
    [Fact]
    public void Rotator_turns_about_its_own_axes_from_a_tilted_start()
    {
        var host = new GameHost();
        var tilt = Rotations.Euler(0, 0, 90);
        host.Start("Scene", Obj("Fan").With<Rotator>(r => { r.minVal = 4; r.maxVal = 4; r.rotateY = true; }));
        var fan = host.Live("Fan");
        fan.Transform.LocalRotation = tilt;
        var up = fan.Transform.Up;
        host.Run(10);

        // About its own up axis the fan's up stays put; about the world's it would swing round.
        Assert.Equal(up, fan.Transform.Up, new Near(1e-4f));
        // Multiplying the turn on the right applies it in the fan's own axes; on the left it would
        // turn about the parent's.
        var expected = tilt * Rotations.Euler(0, 40, 0);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, so a dot product near -1 is a match too.
        Assert.True(Math.Abs(Quaternion.Dot(expected, fan.Transform.LocalRotation)) > 0.99999f);
    }

    /// <summary>
    /// Twenty seeds sample the draw, and no axis is switched on, so the speed is drawn whether or
    /// not the object turns.
    /// </summary>
    [Fact]
    public void Rotator_draws_its_speed_between_the_bounds()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var host = new GameHost(seed: seed);
            host.Start("Scene", Obj("Fan").With<Rotator>(r => { r.minVal = 5; r.maxVal = 7; }));
            host.Step();
            Assert.InRange(host.Live("Fan").GetBehaviour<Rotator>()!.rSpeed, 5f, 7f);
        }
    }

    /// <summary>
    /// The scene must be known to the content before it is opened, and the change is looked for
    /// after the next frame.
    /// </summary>
    [Fact]
    public void SceneThingy_opens_the_named_scene()
    {
        var host = new GameHost();
        host.Content.AddScene("Scene");
        host.Start("GameOver", Obj("Buttons").With<SceneThingy>());
        host.Step();
        host.Live("Buttons").GetBehaviour<SceneThingy>()!.OpenScene("Scene");
        host.Step();
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Vectors within the tolerance count as equal, so they would also need equal hash codes; a
    /// constant is the simple way to ensure that.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
