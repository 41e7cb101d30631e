using System.Net;
using Ostravel.Services.Hosting;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Hosting;

public sealed class ServiceHostTests
{
    [Fact]
    public async Task The_embedded_host_binds_loopback_on_a_free_port_and_keeps_its_data_across_restarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string firstUrl;
            await using (var first = await TestService.StartAsync(folder: folder))
            {
                firstUrl = first.Host.BaseUrl;
                Assert.Matches(@"^http://127\.0\.0\.1:\d+$", firstUrl);
                await first.RegisterAsync("g", "1", "Budi", 5);
            }
            Assert.True(File.Exists(Path.Combine(folder, "ostravel-services.db")));

            await using var second = await TestService.StartAsync(folder: folder);
            Assert.Equal(",Budi,5,1", await second.ListAsync("g"));
            Assert.Equal(6, (await second.Host.Store.AllAdsAsync()).Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Bad_settings_stop_the_start_with_every_problem_named()
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHost.StartAsync(new ServiceHostOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", "never-created"),
            Settings = new Dictionary<string, string?>
            {
                ["Leaderboard:MaxRows"] = "0",
                ["Leaderboard:FlagId"] = "a,b",
            },
        }));

        Assert.Contains("Leaderboard:MaxRows", error.Message);
        Assert.Contains("Leaderboard:FlagId", error.Message);
    }

    [Fact]
    public async Task Two_hosts_run_side_by_side_on_different_ports()
    {
        await using var one = await TestService.StartAsync();
        await using var two = await TestService.StartAsync();

        Assert.NotEqual(one.Host.BaseUrl, two.Host.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await two.GetAsync("/health")).Status);
    }
}
