/*
 * Checks when sounds are played, how loud, and from which position. Clips are made in memory by
 * Beep, and the host's audio records every played sound in order, so the tests compare names,
 * volumes and places without any real output. Time matters: pauses between hits and the repeats of
 * a loop depend on how long the host has run.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class SoundScriptTests
{
    /// <summary>
    /// The samples are all zero, since only name and length matter. The length is seconds times the
    /// rate: 0.1 gives 2205 samples.
    /// </summary>
    private static Sound Beep(string name, float seconds = 0.1f) => new(name, 22050, new float[(int)(seconds * 22050)]);

    [Fact]
    public void A_monster_smacks_on_hits_no_faster_than_its_pause_and_cries_once_on_the_killing_blow()
    {
        var host = new GameHost();
        var hit = Beep("hit");
        var death = Beep("death");
        host.Start("Scene", Obj("Shark", "GameOver", new Vector3(5, 0, 0))
            .With<Animator>()
            .With<YalvoEnemyMover>(m => m.health = 4)
            .With<CreatureSounds>(s => (s.hitClip, s.deathClip, s.hitEvery, s.hitVolume) = (hit, death, 0.1f, 1.6f)));
        var shark = host.Live("Shark");
        var mover = shark.GetBehaviour<YalvoEnemyMover>()!;
        mover.charanim = shark.GetBehaviour<Animator>();
        // A first step at full health comes before any damage, so the drop to 3 is seen as a
        // change.
        host.Step();

        // two bullets in quick succession: one smack
        mover.health = 3;
        host.Step();
        mover.health = 2;
        host.Step();
        // The second drop falls within the pause of 0.1 seconds set by hitEvery and adds no sound.
        Assert.Equal(["hit"], host.Audio.Played.Select(p => p.Sound.Name));
        Assert.Equal(1.6f, host.Audio.Played[0].Volume);

        // Waiting 0.2 seconds outlasts that pause, so the next drop is heard again.
        host.RunFor(0.2f);
        mover.health = 1;
        host.Step();
        mover.health = 0;
        host.Step();
        // The extra half second gives a repeated cry time to appear. The blow from 1 to 0 must add
        // one "death" and no further "hit".
        host.RunFor(0.5f);
        Assert.Equal(["hit", "hit", "death"], host.Audio.Played.Select(p => p.Sound.Name));
    }

    [Theory]
    // the sea and the music are heard where the camera is; a helicopter's rotor comes from the helicopter
    [InlineData(false, 0f, 10f)]
    [InlineData(true, 40f, 0f)]
    public void A_loop_plays_where_the_camera_is_or_from_its_own_object(bool atObject, float expectedX, float expectedZ)
    {
        var host = new GameHost();
        var rotor = Beep("rotor", 1f);
        host.Start("Scene",
            Obj("Camera", "MainCamera", new Vector3(0, 0, 10)).With<Camera>(),
            Obj("Helicopter", position: new Vector3(40, 0, 0)).With<LoopingSound>(l => (l.clip, l.atObject, l.volume) = (rotor, atObject, 2.5f)));
        host.RunFor(2.5f);
        // A clip of one second starts at about 0, 1 and 2 seconds, which makes three plays in 2.5
        // seconds.
        Assert.Equal(3, host.Audio.Played.Count);
        // Camera and helicopter stand on different axes, so the position tells which of them was
        // used: (0, 0, 10) or (40, 0, 0).
        Assert.All(host.Audio.Played, p => Assert.Equal(new Vector3(expectedX, 0, expectedZ), p.Position));
        Assert.All(host.Audio.Played, p => Assert.Equal(2.5f, p.Volume));
    }

    [Fact]
    public void A_screen_sound_is_played_at_the_listener_and_a_world_sound_where_its_object_appears()
    {
        var host = new GameHost();
        var chime = Beep("chime");
        var thud = Beep("thud");
        host.Start("Scene",
            Obj("Camera", "MainCamera", new Vector3(0, 5, -8)).With<Camera>(),
            Obj("Notice", position: new Vector3(300, 0, 300)).With<PlaySoundOnCreate>(p => (p.clip, p.atListener) = (chime, true)),
            Obj("Impact", position: new Vector3(3, 0, 4)).With<PlaySoundOnCreate>(p => p.clip = thud));
        host.Step();
        // ToDictionary throws on a repeated key, so this also fails if either sound is played
        // twice.
        var at = host.Audio.Played.ToDictionary(p => p.Sound.Name, p => p.Position);
        // The notice itself is at (300, 0, 300), yet its chime is placed at the camera.
        Assert.Equal(new Vector3(0, 5, -8), at["chime"]);
        Assert.Equal(new Vector3(3, 0, 4), at["thud"]);
    }
}
