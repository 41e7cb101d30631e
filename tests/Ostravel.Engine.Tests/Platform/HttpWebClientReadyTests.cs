/*
 * Checks that a request to a server still starting up is held back until that server is ready. The
 * client asks a callback for a task for each address and sends once it completes; the test holds
 * that task open, starts the listener, then completes it.
 */
using System.Net;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class HttpWebClientReadyTests
{
    [Trait("Kind", "slow")]
    [Fact]
    public void A_request_to_a_server_that_is_still_starting_waits_for_it_instead_of_failing()
    {
        // Nothing listens on this port yet, so a request sent too early would be refused and end,
        // which the IsDone check after 300 ms of pumping would show.
        int port = LoopbackServer.FreePort();
        var ready = new TaskCompletionSource();
        using var client = new HttpWebClient(ready: uri => uri.Port == port ? ready.Task : Task.CompletedTask);
        var request = client.Get($"http://127.0.0.1:{port}/health");
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until)
        {
            client.Pump();
            Thread.Sleep(10);
        }
        Assert.False(request.IsDone, "the request went out before the server was ready");

        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // The listener must be up before the task completes, as the request may go out at once.
        listener.Start();
        _ = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var body = "ok"u8.ToArray();
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        ready.SetResult();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline ends the loop without an error; a request still unfinished then fails on
        // the result below.
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            client.Pump();
            Thread.Sleep(5);
        }
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("ok", request.Text);
    }
}
