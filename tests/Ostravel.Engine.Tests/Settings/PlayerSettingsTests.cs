/*
 * Covers the player's settings: one object per world, reached through PlayerSettings.For, whose
 * setters hold values in range and count changes in Version. Code that keeps a copy of the
 * settings can compare Version to learn whether anything changed.
 */
using Ostravel.Engine;
using Ostravel.Testing;

namespace Ostravel.Engine.Tests.Settings;

public sealed class PlayerSettingsTests
{
    [Fact]
    public void A_world_has_one_settings_object_whose_volumes_multiply_by_kind()
    {
        var world = new World(TestWorldServices.Create());
        var settings = PlayerSettings.For(world);
        Assert.Same(settings, PlayerSettings.For(world));
        Assert.NotSame(settings, PlayerSettings.For(new World(TestWorldServices.Create())));
        settings.MasterVolume = 0.5f;
        settings.EffectsVolume = 0.8f;
        settings.MusicVolume = 0.2f;
        // The master volume scales each kind: 0.5 x 0.8 = 0.4 for effects and 0.5 x 0.2 = 0.1 for
        // music.
        Assert.Equal(0.4f, settings.VolumeOf(SoundKind.Effect), 5);
        Assert.Equal(0.1f, settings.VolumeOf(SoundKind.Music), 5);
    }

    [Fact]
    public void Values_out_of_range_are_held_at_the_ends_and_not_a_number_is_refused_by_name()
    {
        var s = new PlayerSettings { MasterVolume = 1.3f, MusicVolume = -0.1f, FogDistance = 9f, GrassDensity = -2f };
        Assert.Equal((1f, 0f, 2f, 0f), (s.MasterVolume, s.MusicVolume, s.FogDistance, s.GrassDensity));
        s.FogDistance = 0f;
        Assert.Equal(0.25f, s.FogDistance);
        // NaN has no nearest end to be held at, so the setter throws and the old value stays.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => s.EffectsVolume = float.NaN);
        Assert.Contains("PlayerSettings.EffectsVolume", error.Message);
        Assert.Equal(1f, s.EffectsVolume);
    }

    [Fact]
    public void The_version_grows_on_every_change_and_only_then()
    {
        var s = new PlayerSettings();
        int v = s.Version;
        // True and 1 are already the values here, so writing them again must not count as a
        // change.
        s.VSync = true;
        s.MasterVolume = 1f;
        Assert.Equal(v, s.Version);
        s.FullScreen = true;
        s.BlobShadows = false;
        s.MusicVolume = 0.3f;
        Assert.Equal(v + 3, s.Version);
    }
}
