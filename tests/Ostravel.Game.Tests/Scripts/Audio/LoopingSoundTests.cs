/*
 * Checks where LoopingSound plays its clip, how often and how loud, by running a scene with a
 * camera and a helicopter and reading the recorded plays.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts.Audio;

public sealed class LoopingSoundTests
{
    /// <summary>
    /// The samples are all zero, as only the length matters: 1 second gives 22050 of them.
    /// </summary>
    private static Sound Beep(string name, float seconds = 0.1f) => new(name, 22050, new float[(int)(seconds * 22050)]);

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
        // The clip lasts 1 second, so in 2.5 seconds it starts at about 0, 1 and 2, which makes
        // three plays.
        host.RunFor(2.5f);
        Assert.Equal(3, host.Audio.Played.Count);
        Assert.All(host.Audio.Played, p => Assert.Equal(new Vector3(expectedX, 0, expectedZ), p.Position));
        Assert.All(host.Audio.Played, p => Assert.Equal(2.5f, p.Volume));
    }
}
