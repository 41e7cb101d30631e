/*
 * Checks that a sound synthesised in the background matches one made at once, and that Sound
 * handles samples which arrive later through a task. Length, rate and duration are known
 * immediately; Samples blocks until the task is done and then checks the number delivered.
 */
using Ostravel.Engine.Content;

namespace Ostravel.Engine.Tests.Content;

public sealed class SoundInBackgroundTests
{
    [Theory]
    [InlineData("""{"duration": 0.3, "layers": [{"wave": "noise", "frequency": 800, "frequencyEnd": 200, "volume": 0.6, "decay": 0.25}]}""")]
    [InlineData("""{"duration": 16, "sampleRate": 22050, "layers": [{"wave": "sine", "frequency": 65.4, "decay": 5, "delay": 0.5}, {"wave": "triangle", "frequency": 130.8, "attack": 0.6, "decay": 9}, {"wave": "saw", "frequency": 220, "frequencyEnd": 110, "volume": 0.2, "delay": 12}]}""")]
    [InlineData("""{"duration": 2, "sampleRate": 44100, "layers": [{"wave": "square", "frequency": 440, "volume": 1}, {"wave": "square", "frequency": 441, "volume": 1}]}""")]
    public async Task A_sound_made_in_the_background_has_the_same_samples_and_its_length_at_once(string json)
    {
        var now = SoundSynth.FromJson("same", json);

        var later = SoundSynth.FromJsonInBackground("same", json);
        // These are compared before Ready is awaited, so they must come from the description
        // alone.
        Assert.Equal(now.SampleCount, later.SampleCount);
        Assert.Equal(now.SampleRate, later.SampleRate);
        Assert.Equal(now.Duration, later.Duration);

        await later.Ready;
        Assert.True(later.IsReady);
        Assert.Equal(now.Samples, later.Samples);
    }

    [Fact]
    public void A_bad_description_fails_when_it_is_read_not_later()
    {
        // Nothing is awaited, so the exception must come from the call itself and not from the
        // Ready task.
        Assert.Throws<FormatException>(() => SoundSynth.FromJsonInBackground("bad", """{"duration": 40, "layers": [{}]}"""));
    }

    [Fact]
    public async Task Reading_the_samples_of_a_sound_not_ready_waits_for_them()
    {
        var making = new TaskCompletionSource<float[]>();
        var sound = new Sound("pending", 8000, 3, making.Task);
        Assert.False(sound.IsReady);
        Assert.Equal(3 / 8000f, sound.Duration);

        var reader = Task.Run(() => sound.Samples);
        // Gives the reader up to 50 ms to finish wrongly; it cannot finish properly before
        // SetResult below.
        await Task.WhenAny(reader, Task.Delay(50));
        Assert.False(reader.IsCompleted);
        making.SetResult([0.1f, 0.2f, 0.3f]);
        var samples = await reader;
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, samples);
        Assert.True(sound.IsReady);
    }

    [Fact]
    public void Samples_of_another_length_than_promised_are_refused()
    {
        // The task is already complete with 3 samples where 4 were promised; creating the sound
        // succeeds and reading it throws.
        var sound = new Sound("short", 8000, 4, Task.FromResult(new float[3]));
        var e = Assert.Throws<InvalidOperationException>(() => sound.Samples);
        Assert.Contains("sound \"short\"", e.Message);
    }
}
