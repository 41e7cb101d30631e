/*
 * Runs an HttpListener on a loopback port for as long as the object lives. The constructor retries
 * until a port can be bound, sets BaseUrl and starts Serve in the background. Serve accepts
 * requests one after another and hands each to the handler in its own task, so handlers may
 * overlap. Dispose closes the listener, which ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Ostravel.Engine.Tests.Platform;

// A real HTTP server on 127.0.0.1 with a free port, answering each request with the handler.
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // FreePort releases its port before Start binds it, so another process can take it in
        // between. Failures on attempts 0 to 4 are retried with a new port; the sixth reaches the
        // caller.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                BaseUrl = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }

        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; } = "";

    // A port that was free a moment ago and has nothing listening on it now.
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing comes first because it makes the pending GetContextAsync throw, which lets Serve
        // return. The wait covers the accept loop only, not handlers still running.
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(context);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
                finally
                {
                    try
                    {
                        // Closing here completes the response even if the handler left it open.
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                    }
                }
            });
        }
    }
}
