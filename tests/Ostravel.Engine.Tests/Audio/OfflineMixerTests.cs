/*
 * Tests the path from played sounds to a finished mix: MixRecording turns each play call into a
 * MixEvent, SoundMix works out gain by distance, and OfflineMixer renders events into interleaved
 * 48 kHz stereo. Constant-valued sounds make every expected sample a plain product of gains.
 */
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Audio;

public sealed class OfflineMixerTests
{
    /// <summary>
    /// The defaults last 0.1 s, and their rate differs from the mix's, so rendering has to convert
    /// it.
    /// </summary>
    private static Sound Constant(string name, float value, int samples = 2205, int rate = 22050) =>
        new(name, rate, Enumerable.Repeat(value, samples).ToArray());

    [Fact]
    public void A_sound_enters_both_channels_at_its_time_gain_and_the_players_volume_for_its_kind()
    {
        var effect = Constant("effect", 0.5f);
        var music = Constant("music", 0.5f);
        var volumes = new PlayerSettings { MusicVolume = 0.5f };
        var mix = OfflineMixer.Render([new MixEvent(0.5, effect, 0.8f, SoundKind.Effect), new MixEvent(1.0, music, 1f, SoundKind.Music)], volumes, 0, 2, limit: false);

        // Two values per frame: 0.5 s in channel 1 is index 48001.
        float At(double seconds, int channel) => mix[2 * (int)(seconds * 48000) + channel];
        Assert.Equal(0f, At(0.49, 0));
        Assert.Equal(0.5f * 0.8f * SoundMix.CentreLevel, At(0.55, 0), 1e-5f);
        Assert.Equal(At(0.55, 0), At(0.55, 1));
        // the 0.1 s sound has ended
        Assert.Equal(0f, At(0.65, 0));
        // The first 0.5 is the sample value, the second the music volume; the effect above keeps
        // its full volume.
        Assert.Equal(0.5f * 0.5f * SoundMix.CentreLevel, At(1.05, 1), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(90f, 0.25f)]
    public void A_sound_falls_off_with_its_distance_from_the_listener(float metres, float gain)
    {
        // The three cases fit 30 / (30 + metres). Without a listener, distance is ignored.
        Assert.Equal(gain, SoundMix.Gain(1f, new Vector3(metres, 0, 0), Vector3.Zero), 1e-5f);
        Assert.Equal(1f, SoundMix.Gain(1f, new Vector3(metres, 0, 0), null));
    }

    [Fact]
    public void The_recording_stamps_each_sound_with_the_clock_and_the_listener_of_its_moment()
    {
        double now = 0;
        var ear = Vector3.Zero;
        var recording = new MixRecording { Clock = () => now, Listener = () => ear };
        var sound = Constant("s", 0.1f);
        recording.PlayOneShot(sound, 1f, new Vector3(30, 0, 0), SoundKind.Effect);
        now = 2.5;
        ear = new Vector3(30, 0, 0);
        recording.PlayOneShot(sound, 0.5f, new Vector3(30, 0, 0), SoundKind.Music);
        // Both gains are 0.5 for different reasons: full gain halved at 30 m, then half gain at no
        // distance. Reading the listener late would make the first 1.
        Assert.Equal([new MixEvent(0, sound, 0.5f, SoundKind.Effect), new MixEvent(2.5, sound, 0.5f, SoundKind.Music)], recording.Events);
    }
}
