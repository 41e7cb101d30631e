/*
 * Checks that CreatureSounds plays its death clip when the health of the YalvoEnemyMover beside it
 * reaches zero. The test lowers the health by hand, a step at a time, and reads what the host's
 * audio recorded.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts.Audio;

public sealed class CreatureSoundsTests
{
    private static Sound Beep(string name, float seconds = 0.1f) => new(name, 22050, new float[(int)(seconds * 22050)]);

    [Fact]
    public void A_monster_cries_once_on_the_killing_blow_and_not_on_the_hits_before_it()
    {
        var host = new GameHost();
        var death = Beep("death");
        host.Start("Scene", Obj("Shark", "GameOver", new Vector3(5, 0, 0))
            .With<Animator>()
            .With<YalvoEnemyMover>(m => m.health = 3)
            .With<CreatureSounds>(s => s.deathClip = death));
        var shark = host.Live("Shark");
        var mover = shark.GetBehaviour<YalvoEnemyMover>()!;
        mover.charanim = shark.GetBehaviour<Animator>();
        host.Step();
        mover.health = 2;
        host.Step();
        mover.health = 1;
        host.Step();
        Assert.Empty(host.Audio.Played);
        mover.health = 0;
        // Stays at zero health for half a second of frames, so a cry repeated on later frames
        // would add entries and fail the comparison.
        host.RunFor(0.5f);
        Assert.Equal(["death"], host.Audio.Played.Select(p => p.Sound.Name));
    }
}
