using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Scripts.Settings;

public sealed class GraphicQualityTests
{
    [Theory]
    // stored choice (null: none), software GPU, high quality in force
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    public void The_quality_follows_the_players_choice_and_without_one_is_low_on_a_software_gpu(int? stored, bool softwareGpu, bool high)
    {
        using var world = new World(TestWorldServices.Create());
        if (stored is { } value)
            world.Prefs.SetInt(GameSettings.Prefix + "HighQuality", value);
        var settings = GameSettings.For(world);
        var player = PlayerSettings.For(world);
        settings.Apply();
        // the window says what it draws with once it is open, after the first step has applied the settings
        player.SoftwareGpu = softwareGpu;
        settings.Apply();

        Assert.Equal(high, settings.HighQuality);
        Assert.Equal(high ? 1 : 0, settings.Get("HighQuality"));
        Assert.Equal((high, high, high ? 1f : 0.55f), (player.SurfaceDetail, player.BlobShadows, player.FogDistance));
        // only a choice is stored
        Assert.Equal(stored is not null, world.Prefs.HasKey(GameSettings.Prefix + "HighQuality"));
    }

    [Theory]
    // stored quality and render scale (null: none), software GPU, render scale in force
    [InlineData(null, null, false, 100)]
    [InlineData(null, null, true, 50)]
    [InlineData(1, null, true, 100)]
    [InlineData(0, null, false, 100)]
    [InlineData(null, 75, true, 75)]
    [InlineData(1, 50, false, 50)]
    // between the steps a stored value goes to the nearest; outside the range to its end
    [InlineData(null, 60, false, 50)]
    [InlineData(null, 90, false, 100)]
    [InlineData(null, 10, false, 50)]
    public void The_render_scale_follows_the_players_choice_and_without_one_is_half_at_low_quality_on_a_software_gpu(int? quality, int? stored, bool softwareGpu, int percent)
    {
        using var world = new World(TestWorldServices.Create());
        if (quality is { } q)
            world.Prefs.SetInt(GameSettings.Prefix + "HighQuality", q);
        if (stored is { } value)
            world.Prefs.SetInt(GameSettings.Prefix + "RenderScale", value);
        var settings = GameSettings.For(world);
        var player = PlayerSettings.For(world);
        player.SoftwareGpu = softwareGpu;
        settings.Apply();

        Assert.Equal(percent, settings.Get("RenderScale"));
        Assert.Equal(percent / 100f, player.RenderScale);
        Assert.Equal(stored is not null, world.Prefs.HasKey(GameSettings.Prefix + "RenderScale"));
    }
}
