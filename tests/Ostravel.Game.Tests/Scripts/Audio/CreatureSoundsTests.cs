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
        host.Step();

        // two bullets in quick succession: one smack
        mover.health = 3;
        host.Step();
        mover.health = 2;
        host.Step();
        Assert.Equal(["hit"], host.Audio.Played.Select(p => p.Sound.Name));
        Assert.Equal(1.6f, host.Audio.Played[0].Volume);

        host.RunFor(0.2f);
        mover.health = 1;
        host.Step();
        mover.health = 0;
        host.Step();
        host.RunFor(0.5f);
        Assert.Equal(["hit", "hit", "death"], host.Audio.Played.Select(p => p.Sound.Name));
    }
}
