namespace Ostravel.AdNetworks.Tests;

public sealed class FramePhaseTests
{
    [Fact]
    public void Notifications_arrive_before_the_per_frame_calls_of_the_next_frame_and_the_networks_keep_time_while_paused()
    {
        var f = new AdFixture("delay=0");
        // Made before the networks are first used: the frame's systems run ahead of it all the same.
        f.World.CreateObject("game").AddBehaviour<UpdateJournal>().journal = f.Journal;
        f.Step();
        Assert.Equal(0, f.Ads.Time);

        f.Interstitial().Load(AdRequest.Default());
        f.Journal.Clear();
        f.World.Clock.Paused = true;
        f.Step();
        f.Step();
        Assert.Equal(["loaded", "update", "update"], f.Journal);
        Assert.Equal(2 / 60.0, f.Ads.Time, 1e-6);
    }
}
