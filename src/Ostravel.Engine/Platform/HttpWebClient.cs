using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Ostravel.Engine.Platform;

// One HttpClient for all requests. Start, Pump and Dispose belong to the main thread; the exchanges
// themselves run on the thread pool and only hand their completions over through a queue.
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private const int MaxReasonChars = 200;

    private readonly HttpClient _http;
    private readonly IDebugLog? _log;
    private readonly ConcurrentQueue<(WebRequest Request, WebCompletion Completion)> _completions = new();
    private readonly HashSet<WebRequest> _inFlight = [];
    private bool _disposed;
    private readonly Func<Uri, Task>? _ready;
    // exchanges running on the pool, written from there
    private int _running;

    // ready: awaited before each exchange, off the main thread; the game passes the embedded services'
    // start, so that a request sent before they listen waits for them instead of failing.
    public HttpWebClient(IDebugLog? log = null, TimeSpan? timeout = null, string userAgent = "Ostravel", Func<Uri, Task>? ready = null)
    {
        _log = log;
        _ready = ready;
        var handler = new SocketsHttpHandler
        {
            // Decoded here, not by the handler, so that both the bytes that arrive and the bytes they
            // expand to are counted against a request's bound.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = timeout ?? DefaultTimeout };
        if (!string.IsNullOrEmpty(userAgent))
        {
            _http.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent);
        }

        _http.DefaultRequestHeaders.AcceptEncoding.ParseAdd(ReplyDecoder.AcceptEncoding);
    }

    // Requests started and not yet applied by Pump.
    public int PendingCount => _inFlight.Count;

    // Requests started since this client was made, and how many of them Pump has handed over.
    public int StartedCount { get; private set; }
    public int AnsweredCount { get; private set; }

    // Waits, at most grace, until every exchange still running has its reply or has failed, so that a request
    // sent just before the game ends (a score update as the player quits) still reaches its server. True when
    // none is left; an unreachable host holds the caller no longer than grace.
    public bool Drain(TimeSpan grace) => SpinWait.SpinUntil(() => Volatile.Read(ref _running) == 0, grace);

    // Completions that have arrived and wait for the next Pump.
    internal int ArrivedCount => _completions.Count;

    public WebRequest Get(string url) => Get(url, IWebClient.DefaultMaxBodyBytes);

    public WebRequest Get(string url, int maxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        return Start(url, "GET", null, wantsPicture: false, maxBodyBytes);
    }

    public WebRequest GetPicture(string url) => Start(url, "GET", null, wantsPicture: true, IWebClient.DefaultMaxPictureBytes);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => PostForm(url, fields, IWebClient.DefaultMaxBodyBytes);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, int maxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        return Start(url, "POST", FormUrlEncoder.Encode(fields), wantsPicture: false, maxBodyBytes);
    }

    public void Pump()
    {
        // Only what had arrived when Pump began: a handler that starts a new request sees it next frame.
        for (var n = _completions.Count; n > 0 && _completions.TryDequeue(out var item); n--)
        {
            _inFlight.Remove(item.Request);
            AnsweredCount++;
            if (!item.Request.Apply(item.Completion))
            {
                continue;
            }

            try
            {
                item.Request.RaiseCompleted();
            }
            catch (Exception e)
            {
                _log?.LogError($"Web request {item.Request.Url}: a Completed handler failed: {e}");
            }
        }
    }

    // Cancels every request in flight; they end as "Request aborted".
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var request in _inFlight.ToArray())
        {
            request.Dispose();
        }

        _inFlight.Clear();
        _completions.Clear();
        _http.Dispose();
    }

    private WebRequest Start(string url, string method, byte[]? form, bool wantsPicture, int maxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var request = new WebRequest(url, method, wantsPicture);
        _inFlight.Add(request);
        StartedCount++;
        if (!TryParseUrl(url, out var uri))
        {
            _completions.Enqueue((request, WebCompletion.Failed(WebResult.ConnectionError, $"Malformed URL: \"{url}\" is not an absolute http or https address")));
            return request;
        }

        var cancel = new CancellationTokenSource();
        request.Attach(cancel);
        Interlocked.Increment(ref _running);
        _ = Task.Run(async () =>
        {
            WebCompletion completion;
            try
            {
                if (_ready is not null)
                    await _ready(uri).WaitAsync(cancel.Token).ConfigureAwait(false);
                completion = await Exchange(uri, method, form, url, wantsPicture, maxBodyBytes, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request must still complete.
                completion = WebCompletion.Failed(WebResult.ConnectionError, $"{e.GetType().Name}: {e.Message}");
            }
            finally
            {
                cancel.Dispose();
            }

            _completions.Enqueue((request, completion));
            Interlocked.Decrement(ref _running);
        });
        return request;
    }

    private async Task<WebCompletion> Exchange(Uri uri, string method, byte[]? form, string url, bool wantsPicture, int maxBodyBytes, CancellationToken cancel)
    {
        // The client's timeout covers the headers only; this one covers the body as well, so a reply
        // that trickles in without end ends too.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(_http.Timeout);
        try
        {
            using var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            if (form is not null)
            {
                var content = new ByteArrayContent(form);
                content.Headers.ContentType = new MediaTypeHeaderValue(FormUrlEncoder.ContentType);
                message.Content = content;
            }

            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var read = await ReplyDecoder.ReadBounded(response.Content, maxBodyBytes, deadline.Token).ConfigureAwait(false);
            if (read.Body is null)
            {
                return WebCompletion.Failed(WebResult.DataProcessingError, read.Problem);
            }

            return WebCompletion.FromReply(url, wantsPicture, (long)response.StatusCode, StatusLine(response), read.Body);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebCompletion.Failed(WebResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return WebCompletion.Failed(WebResult.ConnectionError, $"Request timeout: no complete reply within {_http.Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            return WebCompletion.Failed(WebResult.ConnectionError, ConnectionErrorText(e));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return WebCompletion.Failed(WebResult.ConnectionError, e.Message);
        }
    }

    private static bool TryParseUrl(string url, out Uri uri)
    {
        return Uri.TryCreate(url, UriKind.Absolute, out uri!)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var version = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version.Major}.{response.Version.Minor}");
        var code = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        // The reason phrase is the server's own text and ends up in the log.
        return string.IsNullOrEmpty(response.ReasonPhrase) ? $"{version} {code}" : $"{version} {code} {LogText.Excerpt(response.ReasonPhrase, MaxReasonChars)}";
    }

    private static string ConnectionErrorText(HttpRequestException e)
    {
        // The outer message is generic ("An error occurred while sending the request"); the inner one says what happened.
        var inner = e.InnerException?.Message;
        return string.IsNullOrEmpty(inner) || e.Message.Contains(inner, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({inner})";
    }
}
