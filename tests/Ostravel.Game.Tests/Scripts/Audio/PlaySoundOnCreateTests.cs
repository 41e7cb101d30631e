/*
 * Checks the two places PlaySoundOnCreate can play from: the camera's position with atListener
 * set, the object's own without it.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts.Audio;

public sealed class PlaySoundOnCreateTests
{
    private static Sound Beep(string name, float seconds = 0.1f) => new(name, 22050, new float[(int)(seconds * 22050)]);

    [Fact]
    public void A_screen_sound_is_played_at_the_listener_and_a_world_sound_where_its_object_appears()
    {
        var host = new GameHost();
        var chime = Beep("chime");
        var thud = Beep("thud");
        // The notice stands far from the camera, so a sound played from the wrong one of the two
        // can't pass.
        host.Start("Scene",
            Obj("Camera", "MainCamera", new Vector3(0, 5, -8)).With<Camera>(),
            Obj("Notice", position: new Vector3(300, 0, 300)).With<PlaySoundOnCreate>(p => (p.clip, p.atListener) = (chime, true)),
            Obj("Impact", position: new Vector3(3, 0, 4)).With<PlaySoundOnCreate>(p => p.clip = thud));
        host.Step();
        // ToDictionary throws on a repeated key, so a clip played twice fails the test as well.
        var at = host.Audio.Played.ToDictionary(p => p.Sound.Name, p => p.Position);
        Assert.Equal(new Vector3(0, 5, -8), at["chime"]);
        Assert.Equal(new Vector3(3, 0, 4), at["thud"]);
    }
}
