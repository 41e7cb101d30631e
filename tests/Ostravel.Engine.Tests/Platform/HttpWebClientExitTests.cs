/*
 * Checks what happens to web requests still in flight when the program ends. Drain waits up to a
 * given grace and returns whether the requests finished; Dispose comes after it. One test has a
 * slow but working server, the other a listener that accepts and stays silent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class HttpWebClientExitTests
{
    [Fact]
    public async Task A_request_sent_just_before_the_end_still_reaches_its_server_within_the_grace()
    {
        var received = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // Makes the request outlast the call that sent it, so a Drain that returned at once
            // would be caught by the IsCompleted check.
            await Task.Delay(300);
            received.TrySetResult(body);
            context.Response.StatusCode = 200;
            context.Response.Close();
        });
        var client = new HttpWebClient();
        client.PostForm(server.BaseUrl + "/anonleader/v2.php", [new("score", "42")]);
        Assert.True(client.Drain(TimeSpan.FromSeconds(10)));
        client.Dispose();
        // Looked at without waiting: the body must already have arrived.
        Assert.True(received.Task.IsCompleted);
        Assert.Equal("score=42", await received.Task);
    }

    [Fact]
    public void A_host_that_never_answers_holds_the_end_no_longer_than_the_grace()
    {
        // accepts the connection and then says nothing
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system choose, so the number can be read only after Start.
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var client = new HttpWebClient();
        client.Get($"http://127.0.0.1:{port}/index.php");
        var clock = Stopwatch.StartNew();
        Assert.False(client.Drain(TimeSpan.FromMilliseconds(400)));
        client.Dispose();
        // The clock also covers Dispose, which must not wait for the silent host in its turn. The
        // lower bound is a little under the 400 ms grace to allow for timer error.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.3, 5);
        Assert.Equal(1, client.StartedCount);
    }
}
