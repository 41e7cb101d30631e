/*
 * Drives the game from its intro to its end scene once while a recording stands in for the audio
 * output, then works only on that recording. PlayTheStory returns the sound events, the length of
 * play and the volumes, and the test renders them several ways: the full mix, the mix without its
 * limiter, the bed alone, and single events against the bed beneath them. LoudestMoment and Alone
 * supply the event side of that last comparison. Faults are collected and asserted together at the
 * end, so one slow run reports every problem it found.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The game's sound as a player hears it at full volume: the whole story played headless, every sound that
/// entered the mix recorded with its time and gain, rendered offline as the device mixes it and measured.
/// Set OSTRAVEL_MIX_WAV to a file name to keep the render as a WAV file for listening.
/// </summary>
[Collection(GameStaticsCollection.Name)]
[Trait("Kind", "slow")]
public sealed class MixLoudnessTests(EmbeddedServices services, ITestOutputHelper output) : IClassFixture<EmbeddedServices>
{
    /// <summary>
    /// Frames per second for the renders, the meter and the WAV file alike; LoudestMoment also
    /// derives its window from it, so all of them must use the same value.
    /// </summary>
    private const int Rate = 48000;

    // what a player hears under everything else
    private static readonly string[] Bed = ["Music", "Sea"];

    // the events a player must hear over the bed
    private static readonly string[] Events = ["Click", "Coin", "Saved", "Gunshot", "BulletHit", "MonsterNear", "MonsterDeath", "Helicopter"];

    private static Vector3 V(float x, float z) => new(x, 0, z);

    // The volumes are the player's as the game set them: its default settings.
    private static (IReadOnlyList<MixEvent> Events, double Seconds, PlayerSettings Volumes) PlayTheStory(string servicesUrl)
    {
        // The recording is handed to the host before a world exists, so its clock and listener are
        // attached just after. Events are stamped with the same unscaled clock that gives the
        // returned length, which keeps their times inside the rendered span.
        var recording = new MixRecording();
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), null,
            new HeadlessOptions { PrefsOnDisk = true, RealWeb = true, ServicesUrl = servicesUrl, Audio = recording });
        var world = host.World;
        recording.Clock = () => world.Clock.UnscaledTime;
        recording.Listener = () => Camera.FindMain(world)?.Transform.Position;
        var d = new StoryDriver(host);
        Assert.True(d.RunUntil(() => world.Scenes.ActiveSceneName == "Menu", 6), "the intro never led to the menu");
        host.RunFor(3);
        d.Click("Menu/Play");
        Assert.True(d.RunUntil(() => world.Scenes.ActiveSceneName == "Scene", 3), "Play never loaded the island");
        d.WalkInto("a2");
        d.WalkInto("a3");
        d.WalkInto("a4");
        d.WalkInto("a5");
        d.WalkInto("a6");
        // No zone is walked into here: a7 must come by itself within 12 s, and the list pattern
        // matches only when it is the sole live action.
        Assert.True(d.RunUntil(() => d.LiveActions is ["a7(Clone)"], 12), "the broken boat never led on to the jetski");
        d.WalkInto("a8");
        d.WalkInto("a9", V(-22, 42), V(-38, 35));
        d.Click("a9(Clone)/Hud/SOS");
        var field = world.Index.FirstNamed("Field")!.Transform.Position;
        d.Walk(() => Vector3.Distance(d.Player.Transform.Position, field) < 3, "to the field", field);
        d.Fight(() => d.LiveActions is ["a11(Clone)"], 70, "waiting for help");
        Assert.True(d.RunUntil(() => world.Index.FirstNamed("a12") is not null, 8), "the helicopter's zone never showed");
        d.WalkInto("a12", V(4, -14));
        Assert.True(d.RunUntil(() => world.Scenes.ActiveSceneName == "TheEnd", 15), "the helicopter never flew off to the end");
        host.RunFor(4);
        Assert.True(host.Log.Errors.Count == 0, string.Join("\n", host.Log.Errors.Select(l => l.Message)));
        // The events are copied to a list and the settings read here because the host is disposed
        // as the method returns.
        return (recording.Events.ToList(), world.Clock.UnscaledTime, PlayerSettings.For(world));
    }

    private static double PowerOf(ReadOnlySpan<float> frames) => LoudnessMeter.Power(frames, 2, Rate);

    // An event is heard by its loudest moment: the strongest 50 ms of it (a shot's crack, not its tail).
    private static double LoudestMoment(float[] frames)
    {
        // Lengths count floats, two per stereo frame: 48000 / 20 * 2 = 4800 for 50 ms, and 48000 /
        // 100 * 2 = 960 for the 10 ms hop. Both are whole frames, so a window always starts on the
        // same channel.
        int window = Rate / 20 * 2, hop = Rate / 100 * 2;
        if (frames.Length <= window)
            return PowerOf(frames);
        double best = 0;
        for (int at = 0; at + window <= frames.Length; at += hop)
            best = Math.Max(best, PowerOf(frames.AsSpan(at, window)));
        return best;
    }

    /// <summary>
    /// Moves a copy of the event to time 0 and renders at most its first second. The limiter is off
    /// so that it cannot change the level being compared with the bed.
    /// </summary>
    private static float[] Alone(MixEvent e, PlayerSettings volumes) =>
        OfflineMixer.Render([e with { Time = 0 }], volumes, 0, Math.Min(e.Sound.Duration, 1.0), Rate, limit: false);

    [Fact]
    public void The_story_is_mixed_to_about_minus_18_LUFS_with_headroom_and_every_event_stands_out_of_the_bed()
    {
        var (events, seconds, volumes) = PlayTheStory(services.BaseUrl);
        output.WriteLine($"volumes: master {volumes.MasterVolume:P0}, effects {volumes.EffectsVolume:P0}, music {volumes.MusicVolume:P0}");
        var mix = OfflineMixer.Render(events, volumes, 0, seconds, Rate);
        double integrated = LoudnessMeter.Integrated(mix, 2, Rate);
        double truePeak = LoudnessMeter.TruePeak(mix, 2);
        // A second render without the limiter, used only in the output, to show how much the
        // limiter is doing.
        var unlimited = OfflineMixer.Render(events, volumes, 0, seconds, Rate, limit: false);
        output.WriteLine($"{seconds:0} s of play, {events.Count} sounds: integrated {integrated:0.0} LUFS, true peak {truePeak:0.0} dBTP " +
            $"(before the limiter: {LoudnessMeter.Integrated(unlimited, 2, Rate):0.0} LUFS, true peak {LoudnessMeter.TruePeak(unlimited, 2):0.0} dBTP)");
        var bedMix = OfflineMixer.Render(events.Where(e => Bed.Contains(e.Sound.Name)), volumes, 0, seconds, Rate);
        output.WriteLine($"music and sea alone: {LoudnessMeter.Integrated(bedMix, 2, Rate):0.0} LUFS");
        foreach (var name in Bed)
            output.WriteLine($"  {name} alone: {LoudnessMeter.Integrated(OfflineMixer.Render(events.Where(e => e.Sound.Name == name), volumes, 0, seconds, Rate), 2, Rate):0.0} LUFS");
        if (Environment.GetEnvironmentVariable("OSTRAVEL_MIX_WAV") is { Length: > 0 } wav)
            WaveFile.Write(wav, mix, Rate);

        var faults = new List<string>();
        // The bounds themselves pass: -20.0 and -16.0 are accepted, -15.9 is a fault.
        if (integrated is < -20 or > -16)
            faults.Add($"integrated loudness {integrated:0.0} LUFS is not within 2 LU of -18");
        if (truePeak > -1)
            faults.Add($"true peak {truePeak:0.0} dBTP is above -1");

        // Each event over what plays under it at that moment: its loudest moment against the bed's power over the event's length.
        foreach (var name in Events)
        {
            var played = events.Where(e => e.Sound.Name == name).ToList();
            // Without this exit an event that never played would leave margins empty, and taking
            // the median would throw instead of reporting the fault.
            if (played.Count == 0)
            {
                faults.Add($"\"{name}\" never played in the story");
                continue;
            }
            var margins = new List<double>();
            // At most the first 40 plays are measured, since each one costs two offline renders.
            foreach (var e in played.Take(40))
            {
                // The bed is cut from the event's own start and for the same capped length, again
                // unlimited, so both sides of the ratio are measured alike.
                var bed = OfflineMixer.Render(events.Where(b => Bed.Contains(b.Sound.Name)), volumes, e.Time, Math.Min(e.Sound.Duration, 1.0), Rate, limit: false);
                double under = PowerOf(bed);
                // A power ratio in decibels: an event moment with twice the bed's power gives 10 *
                // log10(2), about 3. A silent bed would mean dividing by zero, so it counts as a
                // clear 99.
                margins.Add(under > 0 ? 10 * Math.Log10(LoudestMoment(Alone(e, volumes)) / under) : 99);
            }
            margins.Sort();
            // For an even count this takes the upper of the two middle values: of four margins,
            // the third.
            double median = margins[margins.Count / 2];
            output.WriteLine($"  {name,-13} x{played.Count,-4} {median,6:0.0} LU over the bed (median), its loudest 50 ms alone {LoudnessMeter.LoudnessOf(played.Take(40).Max(e => LoudestMoment(Alone(e, volumes)))):0.0} LUFS");
            // The limit of 3 asks for roughly double the bed's power in the typical play, so a few
            // plays drowned by a loud passage do not fail the event.
            if (median < 3)
                faults.Add($"\"{name}\" is only {median:0.0} LU over the music and the sea where it plays (median of {margins.Count})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
