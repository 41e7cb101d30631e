using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// A broken server on loopback: answers every request with a success status and then a body that does not
/// end (no length, no chunks), until the client goes away or <see cref="Limit"/> bytes are out.
/// </summary>
public sealed class EndlessServer : IDisposable
{
    public const long Limit = 256L * 1024 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private long _sent;

    public EndlessServer(bool announceLength)
    {
        _listener.Start();
        _ = Task.Run(() => Serve(announceLength));
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public long BytesSent => Interlocked.Read(ref _sent);

    public bool Finished { get; private set; }

    private async Task Serve(bool announceLength)
    {
        try
        {
            using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            var stream = client.GetStream();
            var request = new byte[8192];
            await stream.ReadAtLeastAsync(request, 1, throwOnEndOfStream: false, _stop.Token);
            var head = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n" +
                       (announceLength ? $"Content-Length: {Limit}\r\n" : "") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("id,Budi,1,40213@", 4096)));
            while (Interlocked.Read(ref _sent) < Limit)
            {
                await stream.WriteAsync(chunk, _stop.Token);
                Interlocked.Add(ref _sent, chunk.Length);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the client hung up
        }
        finally
        {
            Finished = true;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
