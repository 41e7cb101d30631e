/*
 * Exercises the web client against a real HTTP server on the loopback address. Each test starts
 * requests, and a request changes state only when Pump is called, so PumpUntilDone pumps in a loop
 * until the one of interest is done. The server side is Answer, which picks its reply from the
 * path: plain text, status codes, a picture, sized or chunked bodies, compressed ones and replies
 * that never end. The held reply and the last posted body are shared between the server's handler
 * and the test through fields.
 */
using System.Net;
using System.Text;
using Ostravel.Engine.Platform;
using WebRequest = Ostravel.Engine.Platform.WebRequest;

namespace Ostravel.Engine.Tests.Platform;

public sealed class HttpWebClientTests : IDisposable
{
    /// <summary>
    /// The server sends this picture and the test compares the decoded pixels with it.
    /// </summary>
    private static readonly Picture Checker = MakeChecker();

    private readonly LoopbackServer server;
    private readonly HttpWebClient client = new();
    /// <summary>
    /// Keeps the "/hold" reply back until a test or Dispose releases it. Continuations run
    /// asynchronously, so the handler does not resume inside the call that releases it.
    /// </summary>
    private readonly TaskCompletionSource releaseHeld = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Written by the server's handler and read on the test's thread, hence volatile. Both fields
    /// are set before the reply is sent, so they are ready once the request is done.
    /// </summary>
    private volatile string lastBody = "";
    private volatile string lastContentType = "";

    public HttpWebClientTests()
    {
        // Made here because Answer is an instance method, which a field initialiser cannot refer
        // to.
        server = new LoopbackServer(Answer);
    }

    public void Dispose()
    {
        // Lets a handler still waiting in "/hold" run on before client and server go. It is the
        // Try form because the test may have released it already.
        releaseHeld.TrySetResult();
        client.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// An error status is still a full reply: the body stays readable as text and bytes, and the
    /// status line becomes the error text.
    /// </summary>
    [Theory]
    [InlineData("/text", WebResult.Success, 200, "", "héllo, wörld 😀")]
    [InlineData("/status/404", WebResult.ProtocolError, 404, "HTTP/1.1 404 Not Found", "no such page")]
    [InlineData("/status/500", WebResult.ProtocolError, 500, "HTTP/1.1 500 Internal Server Error", "no such page")]
    public void ReplyOutcomes(string path, WebResult result, long status, string error, string text)
    {
        var request = client.Get(server.BaseUrl + path);

        PumpUntilDone(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(text, request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(text), request.Bytes);
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        // Nothing listens on a free port, so no reply exists and the status stays 0.
        var request = client.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/index.php");

        PumpUntilDone(request);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    [InlineData("not a url")]
    public void AddressThatIsNotHttpFailsAtTheNextPump(string url)
    {
        // Even an address that can be refused on sight does not finish inside Get. The caller
        // therefore has time to attach to Completed before the failure is applied by Pump.
        var request = client.Get(url);
        Assert.False(request.IsDone);

        client.Pump();

        Assert.True(request.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("Malformed URL", request.Error);
    }

    [Fact]
    public void PictureIsDecodedFromARealPng()
    {
        var request = client.GetPicture(server.BaseUrl + "/checker.png");

        PumpUntilDone(request);

        Assert.Equal(WebResult.Success, request.Result);
        var picture = Assert.IsType<Picture>(request.Picture);
        Assert.Equal((Checker.Width, Checker.Height), (picture.Width, picture.Height));
        // Compares each byte, alpha included, so a loss or a swap of channels on the way would
        // show.
        Assert.Equal(Checker.Rgba, picture.Rgba);
    }

    [Fact]
    public void BodyThatIsNotAPictureIsADataProcessingError()
    {
        var request = client.GetPicture(server.BaseUrl + "/text");

        PumpUntilDone(request);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Picture);
        Assert.Contains("not a picture", request.Error);
        // The transfer itself worked, so the status stays 200 and the body can still be read, for
        // instance to see an error page sent in place of a picture.
        Assert.Equal("héllo, wörld 😀", request.Text);
    }

    [Fact]
    public void FormIsPostedInOrderWithStandardEscapes()
    {
        // A space becomes +, reserved characters become %XX, other text is escaped byte by byte as
        // UTF-8 (ü is C3 BC), and - . _ * stay as they are. An empty value keeps its name and
        // equals sign.
        var fields = new KeyValuePair<string, string>[]
        {
            new("name", "Budi Santoso"),
            new("score", "1500"),
            new("odd", "&=,@+%"),
            new("text", "ü 😀 Ω"),
            new("a", "keep-._*"),
            new("empty", ""),
        };

        var request = client.PostForm(server.BaseUrl + "/echo", fields);
        PumpUntilDone(request);

        const string expected = "name=Budi+Santoso&score=1500&odd=%26%3D%2C%40%2B%25&text=%C3%BC+%F0%9F%98%80+%CE%A9&a=keep-._*&empty=";
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(expected, lastBody);
        Assert.Equal("application/x-www-form-urlencoded", lastContentType);
        Assert.Equal(expected, request.Text);
    }

    // "/sized" replies with a Content-Length, "/chunked" without one, so the bound is met both before
    // and while reading.
    [Theory]
    [InlineData("GET", "/sized/100", 100, WebResult.Success)]
    [InlineData("GET", "/chunked/100", 100, WebResult.Success)]
    [InlineData("GET", "/sized/101", 100, WebResult.DataProcessingError)]
    [InlineData("GET", "/chunked/70000", 65536, WebResult.DataProcessingError)]
    [InlineData("GET", "/sized/0", 0, WebResult.Success)]
    [InlineData("POST", "/sized/101", 100, WebResult.DataProcessingError)]
    [InlineData("POST", "/chunked/100", 100, WebResult.Success)]
    public void BoundedRequestsRefuseABodyOverTheBound(string method, string path, int bound, WebResult result)
    {
        // The bound is inclusive: 100 bytes pass a bound of 100 and 101 do not, and a bound of 0
        // accepts an empty body.
        var url = server.BaseUrl + path;
        var request = method == "GET" ? client.Get(url, bound) : client.PostForm(url, [new("k", "v")], bound);

        PumpUntilDone(request);

        Assert.Equal(result, request.Result);
        if (result == WebResult.Success)
        {
            // The number after the last slash is the length the server was asked to send.
            Assert.Equal(int.Parse(path[(path.LastIndexOf('/') + 1)..], System.Globalization.CultureInfo.InvariantCulture), request.Bytes.Length);
        }
        else
        {
            Assert.Equal($"Reply body larger than {bound} bytes; not read further", request.Error);
            // Bytes read before the bound was met are not handed out.
            Assert.Empty(request.Bytes);
        }
    }

    // "/bomb/<encoding>/<n>" sends n zero bytes compressed (a few hundred bytes on the wire for a
    // megabyte); "/endless" never ends; "/empty-blocks" is a deflate stream of empty blocks without
    // end, which arrives for ever and decodes to nothing.
    [Theory]
    [InlineData("/bomb/gzip/1000", 1000, WebResult.Success, "")]
    [InlineData("/bomb/deflate/1000", 1000, WebResult.Success, "")]
    [InlineData("/bomb/br/1000", 1000, WebResult.Success, "")]
    [InlineData("/bomb/gzip/50000000", 65536, WebResult.DataProcessingError, "Reply body larger than 65536 bytes once decoded; not read further")]
    [InlineData("/bomb/br/100000000", 65536, WebResult.DataProcessingError, "Reply body larger than 65536 bytes once decoded; not read further")]
    [InlineData("/endless", 65536, WebResult.DataProcessingError, "Reply body larger than 65536 bytes; not read further")]
    [InlineData("/empty-blocks", 65536, WebResult.DataProcessingError, "Reply body larger than 65536 bytes; not read further")]
    [InlineData("/bomb/zstd/10", 65536, WebResult.DataProcessingError, "Reply body is encoded as \"zstd\", which this client does not read")]
    [InlineData("/bomb/gzip-broken/1000", 65536, WebResult.DataProcessingError, "Reply body could not be decoded (gzip)")]
    public void RepliesAreBoundedAsTheyArriveAndOnceDecoded(string path, int bound, WebResult result, string error)
    {
        // No bound is passed, so the client's default applies, the 65536 named in the error texts.
        // The bound column serves the success rows as the expected decoded length. "/endless" and
        // "/empty-blocks" are stopped by the count of bytes as they arrive, the large bombs by the
        // count after decoding; neither count alone would stop both kinds.
        var request = client.Get(server.BaseUrl + path);

        PumpUntilDone(request);

        Assert.Equal(result, request.Result);
        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        Assert.Equal(result == WebResult.Success ? bound : 0, request.Bytes.Length);
    }

    /// <summary>
    /// One byte over the default is refused for Get and PostForm alike, and exactly the default is
    /// accepted. All three requests are in flight together, so pumping for one may finish the
    /// others too.
    /// </summary>
    [Fact]
    public void RequestsWithoutABoundGetTheDefaultOne()
    {
        var get = client.Get(server.BaseUrl + $"/chunked/{IWebClient.DefaultMaxBodyBytes + 1}");
        var post = client.PostForm(server.BaseUrl + $"/sized/{IWebClient.DefaultMaxBodyBytes + 1}", [new("k", "v")]);
        var fits = client.Get(server.BaseUrl + $"/chunked/{IWebClient.DefaultMaxBodyBytes}");

        PumpUntilDone(get);
        PumpUntilDone(post);
        PumpUntilDone(fits);

        Assert.Equal(WebResult.DataProcessingError, get.Result);
        Assert.Equal(WebResult.DataProcessingError, post.Result);
        Assert.Equal(WebResult.Success, fits.Result);
    }

    [Fact]
    public void AReplyThatTricklesInEndsAtTheTimeout()
    {
        // The timeout is set per client, so this test has its own and pumps it itself. One byte
        // each 100 ms makes about ten in the second allowed, far below the size bound; the limit
        // must therefore cover the whole reply and not the pause between bytes.
        using var slow = new HttpWebClient(timeout: TimeSpan.FromSeconds(1));
        var request = slow.Get(server.BaseUrl + "/trickle");

        WaitUntil(() =>
        {
            slow.Pump();
            return request.IsDone;
        });

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.StartsWith("Request timeout", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void CompletionIsAppliedOnlyInsidePumpOnTheCallingThread()
    {
        var request = client.Get(server.BaseUrl + "/text");
        var raisedOn = -1;
        var raised = 0;
        request.Completed += r =>
        {
            Assert.Same(request, r);
            raisedOn = Environment.CurrentManagedThreadId;
            raised++;
        };

        // Waits without pumping. The reply is in, yet the request must still look unfinished and
        // its event must not have been raised.
        WaitUntil(() => client.ArrivedCount == 1);
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
        Assert.Equal(0, raised);

        client.Pump();

        Assert.True(request.IsDone);
        Assert.Equal(1, raised);
        Assert.Equal(Environment.CurrentManagedThreadId, raisedOn);
        // A further Pump must not raise the event again.
        client.Pump();
        Assert.Equal(1, raised);
        Assert.Equal(0, client.PendingCount);
    }

    [Fact]
    public void DisposingARequestInFlightAbortsItWithoutACompletion()
    {
        var request = client.Get(server.BaseUrl + "/hold");
        var raised = false;
        request.Completed += _ => raised = true;

        // The server still holds its reply, so this ends a transfer that is truly under way.
        request.Dispose();
        releaseHeld.TrySetResult();
        // An aborted transfer still counts as arrived. Waiting for it makes sure the Pump below
        // has it to deal with, and it must be dropped without raising Completed.
        WaitUntil(() => client.ArrivedCount == 1);
        client.Pump();

        Assert.True(request.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        Assert.False(raised);
        Assert.Empty(request.Bytes);
        Assert.Equal(0, client.PendingCount);
    }

    /// <summary>
    /// Most branches set a body and fall through to the end, where it is sent with its
    /// Content-Length. The chunked and endless branches write for themselves and do not get there.
    /// </summary>
    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var response = context.Response;
        byte[] body;
        if (path == "/text")
        {
            body = Encoding.UTF8.GetBytes("héllo, wörld 😀");
        }
        else if (path.StartsWith("/status/", StringComparison.Ordinal))
        {
            response.StatusCode = int.Parse(path["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            body = Encoding.UTF8.GetBytes("no such page");
        }
        else if (path == "/checker.png")
        {
            response.ContentType = "image/png";
            body = PngWriter.Encode(Checker);
        }
        else if (path == "/echo")
        {
            using var read = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(read);
            lastContentType = context.Request.ContentType ?? "";
            lastBody = Encoding.ASCII.GetString(read.ToArray());
            body = read.ToArray();
        }
        else if (path.StartsWith("/sized/", StringComparison.Ordinal) || path.StartsWith("/chunked/", StringComparison.Ordinal))
        {
            body = new byte[int.Parse(path[(path.LastIndexOf('/') + 1)..], System.Globalization.CultureInfo.InvariantCulture)];
            Array.Fill(body, (byte)'x');
            if (path.StartsWith("/chunked/", StringComparison.Ordinal))
            {
                // Set before the first write, which sends the headers, so the reply goes out
                // without a length.
                response.SendChunked = true;
                await response.OutputStream.WriteAsync(body);
                // Leaves before the length is set at the end, which would be too late for a reply
                // already under way.
                return;
            }
        }
        else if (path.StartsWith("/bomb/", StringComparison.Ordinal))
        {
            // "/bomb/gzip/1000" splits into an empty string, "bomb", "gzip" and "1000", so the
            // encoding is part 2 and the size part 3.
            var parts = path.Split('/');
            var encoding = parts[2];
            body = Compressed(encoding, long.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture));
            // The damaged stream is labelled as ordinary gzip, so the client tries to decode it
            // and fails there, not at the label.
            response.AddHeader("Content-Encoding", encoding == "gzip-broken" ? "gzip" : encoding);
        }
        else if (path == "/endless" || path == "/empty-blocks" || path == "/trickle")
        {
            response.SendChunked = true;
            if (path == "/empty-blocks")
            {
                response.AddHeader("Content-Encoding", "deflate");
                // The zlib header that opens a deflate-coded body, sent once ahead of the repeated
                // blocks.
                await response.OutputStream.WriteAsync(new byte[] { 0x78, 0x9C });
            }

            // An empty stored block that is not the last: 0b000 then LEN 0, NLEN 0xFFFF.
            var chunk = path == "/empty-blocks"
                ? Enumerable.Range(0, 1000).SelectMany(_ => new byte[] { 0x00, 0x00, 0x00, 0xFF, 0xFF }).ToArray()
                : new byte[path == "/trickle" ? 1 : 16 * 1024];
            // Has no exit of its own; it ends when a write, flush or delay throws, as a write can
            // once the client has closed the connection.
            while (true)
            {
                await response.OutputStream.WriteAsync(chunk);
                // Pushes each chunk out at once. Left in a buffer, the trickled bytes would not
                // reach the client one by one.
                await response.OutputStream.FlushAsync();
                if (path == "/trickle")
                {
                    await Task.Delay(100);
                }
            }
        }
        else if (path == "/hold")
        {
            await releaseHeld.Task;
            body = Encoding.UTF8.GetBytes("late");
        }
        else
        {
            response.StatusCode = 404;
            body = [];
        }

        // Set before the write, since the headers leave with the first bytes.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    /// <summary>
    /// Builds a run of zero bytes in the given encoding. An encoding it cannot produce goes to a
    /// throwaway stream, leaves the result empty and comes back as plain zeros, so "zstd" with 10
    /// gives 10 zero bytes under that label.
    /// </summary>
    private static byte[] Compressed(string encoding, long zeros)
    {
        using var packed = new MemoryStream();
        // Disposing the packer writes the last of the compressed data, so the bytes are taken
        // after this block; leaveOpen keeps the target readable by then.
        using (Stream packer = encoding switch
        {
            "gzip" or "gzip-broken" => new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true),
            "deflate" => new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true),
            "br" => new System.IO.Compression.BrotliStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true),
            _ => new MemoryStream(),
        })
        {
            var block = new byte[64 * 1024];
            // Writes in blocks so a large count needs no large array. For 150,000 zeros the writes
            // are 65,536, 65,536 and 18,928, after which left is negative and the loop ends.
            for (var left = zeros; left > 0; left -= block.Length)
            {
                packer.Write(block, 0, (int)Math.Min(left, block.Length));
            }
        }

        var bytes = packed.ToArray();
        if (encoding == "gzip-broken")
        {
            // Spoils the first byte of the gzip signature, so decoding fails at the start.
            bytes[0] = 0;
        }

        return bytes.Length > 0 ? bytes : new byte[zeros];
    }

    /// <summary>
    /// Pumps the shared client, so other requests of the same test can finish along the way.
    /// </summary>
    private void PumpUntilDone(WebRequest request)
    {
        WaitUntil(() =>
        {
            client.Pump();
            return request.IsDone;
        });
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The condition is tested before the clock, so one already met returns without sleeping.
        // The 30 s limit turns a hang into a failure with a message.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the web request did not complete within 30 s");
            }

            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Gives the channels different patterns over a picture that is not square, so swapped
    /// channels, rows or sides would show. The values stay within a byte: red reaches 216, green
    /// 240, and alpha falls to 255 - 6 × 4 × 7 = 87.
    /// </summary>
    private static Picture MakeChecker()
    {
        const int width = 7, height = 5;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows follow each other with four bytes a pixel: x = 2, y = 1 starts at (7 + 2) ×
                // 4 = 36.
                var i = ((y * width) + x) * 4;
                rgba[i] = (byte)(x * 36);
                rgba[i + 1] = (byte)(y * 60);
                rgba[i + 2] = (byte)((x + y) % 2 == 0 ? 255 : 0);
                rgba[i + 3] = (byte)(255 - (x * y * 7));
            }
        }

        return new Picture(width, height, rgba, "checker");
    }
}
