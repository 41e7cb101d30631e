using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Content;

/// <summary>The game's sounds as a player tells them apart: each event its own sound, the music a tune with a beat.</summary>
public sealed class SoundContentTests(ITestOutputHelper output)
{
    private static Sound Load(string name) =>
        SoundSynth.FromJson(name, File.ReadAllText(Path.Combine(GameContent.Folder, "sounds", name + ".json")));

    // The brightness of a sound: the mean frequency of its spectrum, weighted by power, over its first 4096 samples.
    private static double Centroid(Sound sound)
    {
        int n = Math.Min(4096, sound.Samples.Length);
        var spectrum = new Complex[n];
        for (int i = 0; i < n; i++)
            spectrum[i] = sound.Samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        double weighted = 0, total = 0;
        for (int k = 1; k < n / 2; k++)
        {
            var bin = Complex.Zero;
            for (int i = 0; i < n; i++)
                bin += spectrum[i] * Complex.FromPolarCoordinates(1, -2 * Math.PI * k * i / n);
            double power = bin.Magnitude * bin.Magnitude;
            weighted += power * k * sound.SampleRate / (double)n;
            total += power;
        }
        return total > 0 ? weighted / total : 0;
    }

    // Starts of notes and hits: frames whose power is at least twice the mean of the four frames before.
    private static int Onsets(Sound sound, double frameSeconds)
    {
        int frame = (int)(sound.SampleRate * frameSeconds);
        var powers = new List<double>();
        for (int at = 0; at + frame <= sound.Samples.Length; at += frame)
        {
            double sum = 0;
            for (int i = at; i < at + frame; i++)
                sum += sound.Samples[i] * sound.Samples[i];
            powers.Add(sum / frame);
        }
        int onsets = 0, last = -10;
        for (int i = 4; i < powers.Count; i++)
        {
            double before = (powers[i - 1] + powers[i - 2] + powers[i - 3] + powers[i - 4]) / 4;
            if (powers[i] > 1e-6 && powers[i] > 2 * before && i - last >= 4)
            {
                onsets++;
                last = i;
            }
        }
        return onsets;
    }

    // Waves: 250 ms frames that are the loudest of the second around them and half as loud again as its quietest.
    private static int Swells(Sound sound)
    {
        int frame = sound.SampleRate / 4;
        var powers = new List<double>();
        for (int at = 0; at + frame <= sound.Samples.Length; at += frame)
        {
            double sum = 0;
            for (int i = at; i < at + frame; i++)
                sum += sound.Samples[i] * sound.Samples[i];
            powers.Add(sum / frame);
        }
        int swells = 0;
        for (int i = 0; i < powers.Count; i++)
        {
            var around = powers.Skip(Math.Max(0, i - 4)).Take(9).ToList();
            if (powers[i] >= around.Max() && powers[i] >= 1.5 * around.Min())
                swells++;
        }
        return swells;
    }

    [Fact]
    public void Every_event_sounds_unlike_every_other_in_brightness_or_length()
    {
        string[] events = ["Click", "Coin", "Saved", "Gunshot", "BulletHit", "MonsterNear", "MonsterDeath", "Helicopter", "Step"];
        var described = events.Select(n => (Name: n, Sound: Load(n))).Select(e => (e.Name, Centroid: Centroid(e.Sound), e.Sound.Duration)).ToList();
        foreach (var (name, centroid, duration) in described)
            output.WriteLine($"{name,-13} {centroid,7:0} Hz {duration,5:0.00} s");
        var alike = new List<string>();
        for (int i = 0; i < described.Count; i++)
        {
            for (int j = i + 1; j < described.Count; j++)
            {
                var (a, b) = (described[i], described[j]);
                double brighter = Math.Max(a.Centroid, b.Centroid) / Math.Max(1, Math.Min(a.Centroid, b.Centroid));
                double longer = Math.Max(a.Duration, b.Duration) / Math.Min(a.Duration, b.Duration);
                if (brighter < 1.25 && longer < 1.5)
                    alike.Add($"{a.Name} and {b.Name} ({a.Centroid:0} and {b.Centroid:0} Hz, {a.Duration:0.00} and {b.Duration:0.00} s)");
            }
        }
        Assert.True(alike.Count == 0, "sound alike: " + string.Join("; ", alike));
    }

    [Fact]
    public void The_music_moves_in_notes_and_beats_and_the_sea_in_waves()
    {
        var music = Load("Music");
        double perSecond = Onsets(music, 0.025) / music.Duration;
        output.WriteLine($"music: {perSecond:0.0} onsets a second over {music.Duration:0.0} s");
        // eighth notes at 120 beats a minute are four a second; a drone has none
        Assert.InRange(perSecond, 3, 12);

        var sea = Load("Sea");
        int waves = Swells(sea);
        output.WriteLine($"sea: {waves} swells over {sea.Duration:0.0} s");
        Assert.InRange(waves / sea.Duration, 0.25, 1);
    }
}
