/*
 * Checks what disposing EmbeddedServices does to a start that has not reached its store, one that
 * is opening it, and one already listening. Follow hands over the start's task, MayOpenStore is
 * asked before the store is opened, and Listening is what requests wait on. The first two tests
 * use a TaskCompletionSource as the start, so they decide when it finishes; the last starts a real
 * host.
 */
using Ostravel.Services.Hosting;

namespace Ostravel.Tests;

// The end of a run against a start of the embedded services still under way, at each point it can be.
public class EmbeddedServicesTests
{
    [Fact]
    public async Task A_start_given_up_before_its_store_never_opens_it_and_the_end_does_not_wait_for_it()
    {
        var start = new TaskCompletionSource<ServiceHost?>();
        var embedded = new EmbeddedServices();
        embedded.Follow(start.Task);
        // Taken before the end, so this is a request already waiting when the run stops; it must
        // fail and not hang.
        var waiting = embedded.Listening;

        var ended = embedded.DisposeAsync();
        Assert.True(ended.IsCompleted, "the end waited for a start that had not reached the store");
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => waiting);
        Assert.Contains("ended before its web services were listening", failure.Message);
        Assert.False(embedded.MayOpenStore(), "a start given up was still let open the store");
        start.SetResult(null);
    }

    [Fact]
    public async Task A_start_that_is_opening_its_store_is_waited_for_so_that_the_store_closes_whole()
    {
        var start = new TaskCompletionSource<ServiceHost?>();
        var embedded = new EmbeddedServices();
        embedded.Follow(start.Task);
        // A yes here is what makes the end wait: from now on the start counts as having the store
        // open.
        Assert.True(embedded.MayOpenStore());

        var ended = embedded.DisposeAsync().AsTask();
        // The pause gives an end that wrongly does not wait the time to complete and be caught.
        await Task.Delay(50);
        Assert.False(ended.IsCompleted, "the end did not wait for a start that had the store open");
        // requests still waiting are not sent to services that are going away
        await Assert.ThrowsAsync<InvalidOperationException>(() => embedded.Listening);
        // The start finishes without a host, and that alone must release the end.
        start.SetResult(null);
        await ended.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task Services_that_listen_before_the_end_are_stopped_by_it()
    {
        using var data = new TempDir();
        var host = await ServiceHost.StartAsync(new ServiceHostOptions { DataDirectory = data.Path });
        var embedded = new EmbeddedServices();
        embedded.Follow(Task.FromResult<ServiceHost?>(host));
        await embedded.Listening.WaitAsync(TimeSpan.FromSeconds(10));

        await embedded.DisposeAsync();
        using var http = new HttpClient();
        // GetAsync does not throw for an error status, so the exception means that nothing
        // answered at the address.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(host.BaseUrl + "/health"));
    }
}
