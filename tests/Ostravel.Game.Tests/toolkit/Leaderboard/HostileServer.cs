/*
 * Accepts loopback connections and answers each one with the broken reply chosen in the
 * constructor, so that tests can run a client against real socket failures. The constructor starts
 * listening and launches Serve, which hands each accepted connection to its own Answer task;
 * Answer reads the whole request and then lets Write send the bytes. A drip reply pauses inside
 * Write until the test calls Release, and BytesSent tells the test when that pause is near.
 * Dispose cancels the shared token, which ends the accept loop and the pending reads, writes and
 * waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// A server on loopback that speaks just enough HTTP to be hostile: every connection gets the same broken
/// reply. A <see cref="HostileReply.Drip"/> reply stops part way and goes on only after <see cref="Release"/>.
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the real one back from the started
    /// listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _released = new(0);
    private readonly HostileReply _reply;
    private int _bytesSent;

    /// <summary>
    /// The listener starts before the constructor returns, so BaseUrl has its port and a client can
    /// connect even if Serve has not yet run.
    /// </summary>
    public HostileServer(HostileReply reply)
    {
        _reply = reply;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Body bytes of a drip that are out so far.</summary>
    public int BytesSent => Volatile.Read(ref _bytesSent);

    /// <summary>
    /// One call leaves enough permits for drip connections waiting now and for later ones. Two
    /// calls on unused permits total 2147483646, just within the semaphore's limit; a third would
    /// throw.
    /// </summary>
    public void Release() => _released.Release(int.MaxValue / 2);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            // Answering on a separate task keeps the loop accepting while another connection is
            // held in a drip or an endless body.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequest(stream);
                await Write(client, stream);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Consumes the head and the announced body before a reply goes out, because closing a socket
    /// with unread input can reset the connection and lose the reply. If the client closes early it
    /// just returns, and Write is still tried.
    /// </summary>
    private async Task ReadRequest(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        int headEnd;
        // The whole text is searched again after each read, so a blank line split across two reads
        // is still found.
        while ((headEnd = seen.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0)
                return;
            // Latin-1 turns each byte into one character, so lengths in this text are also byte
            // counts.
            seen.Append(Encoding.Latin1.GetString(buffer, 0, n));
        }
        var head = seen.ToString()[..headEnd];
        // Splitting at the first colon only keeps values such as host:port whole. Without a
        // Content-Length header the result is 0 and no body is awaited.
        var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        // Body bytes that came along with the head: with headEnd 100 and 130 bytes seen, 26 are
        // here, and a length of 40 leaves 14 to read.
        var have = seen.Length - headEnd - 4;
        while (have < length)
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0)
                return;
            have += n;
        }
    }

    private async Task Write(TcpClient client, NetworkStream stream)
    {
        async Task Send(string text) => await stream.WriteAsync(Encoding.UTF8.GetBytes(text), _stop.Token);
        async Task SendBytes(byte[] bytes) => await stream.WriteAsync(bytes, _stop.Token);
        switch (_reply)
        {
            case HostileReply.Drip:
                var body = Encoding.UTF8.GetBytes("Drip");
                // The head announces 4 bytes but only 2 follow before the wait, so the client
                // cannot take the reply as complete.
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await SendBytes(body[..2]);
                // Counted after the write, so a test that sees a value above 0 knows the reply has
                // begun.
                Interlocked.Add(ref _bytesSent, 2);
                await _released.WaitAsync(_stop.Token);
                await SendBytes(body[2..]);
                Interlocked.Add(ref _bytesSent, body.Length - 2);
                break;
            case HostileReply.ResetMidBody:
                await Send("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 400\r\n\r\n");
                await Send(new string('a', 50));
                await stream.FlushAsync(_stop.Token);
                // The pause gives the client time to receive the head and 50 of the 400 announced
                // bytes; an immediate reset could discard them and test a different failure.
                await Task.Delay(50, _stop.Token);
                // Abortive close: an RST instead of an orderly end.
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                break;
            case HostileReply.InvalidUtf8:
                // 0xFF cannot occur in UTF-8, and 0xC3 needs a continuation byte, which 0x28 is
                // not.
                byte[] bad = [0x42, 0xFF, 0xC3, 0x28, 0x75, 0x64, 0x69];
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bad.Length}\r\nConnection: close\r\n\r\n");
                await SendBytes(bad);
                break;
            case HostileReply.HtmlErrorPage:
                var page = "<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head>\n<body><h1>Bad Gateway</h1></body></html>\n";
                // The status is 200 although the page speaks of an error, so a client has to judge
                // the body itself.
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {Encoding.UTF8.GetByteCount(page)}\r\nConnection: close\r\n\r\n{page}");
                break;
            case HostileReply.Endless:
                // With neither a length nor chunking, the body ends only when the connection
                // closes. The loop below therefore leaves only by an exception, from a client
                // hang-up or from Dispose, which Answer catches.
                await Send("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n");
                var block = Encoding.ASCII.GetBytes(new string('x', 16 * 1024));
                while (true)
                    await SendBytes(block);
            case HostileReply.GzipBomb:
                var bomb = Bomb.Value;
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Encoding: gzip\r\nContent-Length: {bomb.Length}\r\nConnection: close\r\n\r\n");
                await SendBytes(bomb);
                break;
            case HostileReply.EscapeCodes:
                var forged = "ok\n2026-01-01T00:00:00.000Z ERROR forged line\r\n\u001b[2J\u001b]0;owned\u0007\u2028tail";
                // The length is counted in UTF-8 bytes, since U+2028 is one character but three
                // bytes.
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(forged)}\r\nConnection: close\r\n\r\n{forged}");
                break;
            case HostileReply.HugeList:
                // Rows such as "my,P7,7,7" joined by "@" come to 53669 characters, all ASCII, so
                // rows.Length is also the byte count.
                var rows = string.Join("@", Enumerable.Range(0, 3000).Select(i => $"my,P{i},{i},{i}"));
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {rows.Length}\r\nConnection: close\r\n\r\n{rows}");
                break;
            case HostileReply.ChunkedGarbage:
                // "zz" is not a hexadecimal chunk size, so the framing already fails at the first
                // chunk.
                await Send("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\nzz\r\nhello\r\n0x\r\n");
                break;
        }
        await stream.FlushAsync(_stop.Token);
    }

    // A gigabyte of one letter, gzipped once for every server.
    private static readonly Lazy<byte[]> Bomb = new(() =>
    {
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1024 * 1024];
            Array.Fill(block, (byte)'a');
            // Writing 1 MiB 1024 times yields the gigabyte without ever holding it unpacked in
            // memory.
            for (int i = 0; i < 1024; i++)
                gzip.Write(block);
        }
        // Read only after the gzip stream is disposed, which writes the final block and trailer;
        // leaveOpen keeps the memory stream usable until here.
        return packed.ToArray();
    });

    public void Dispose()
    {
        // Cancelling comes first so that pending accepts, reads and drip waits end as
        // cancellations, which Serve and Answer catch.
        _stop.Cancel();
        _listener.Stop();
        _released.Dispose();
    }
}
