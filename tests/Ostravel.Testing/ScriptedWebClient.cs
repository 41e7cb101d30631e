namespace Ostravel.Testing;

// Answers requests from replies set up by the test, keyed by exact address, and records every
// request. A request whose scripted body is over its bound (the default one when the caller names
// none) fails as the real client's does. Like the real client, a request completes only in a later Pump; with Hold set, requests
// wait until Release, to test what happens while a reply is outstanding.
public sealed class ScriptedWebClient : IWebClient
{
    private readonly Dictionary<string, Queue<ScriptedWebReply>> _replies = new(StringComparer.Ordinal);
    private readonly List<RecordedWebRequest> _requests = [];
    private readonly List<WebRequest> _held = [];
    private readonly Queue<WebRequest> _ready = new();
    private readonly Dictionary<WebRequest, int> _bounds = new(ReferenceEqualityComparer.Instance);

    // Used for an address with no reply set up.
    public ScriptedWebReply DefaultReply { get; set; } = ScriptedWebReply.Unreachable("No scripted reply for this address");

    public bool Hold { get; set; }

    public IReadOnlyList<RecordedWebRequest> Requests => _requests;

    // Replies for one address are used in order; the last one keeps answering.
    public void Reply(string url, ScriptedWebReply reply)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(reply);
        if (!_replies.TryGetValue(url, out var queue))
        {
            _replies[url] = queue = new Queue<ScriptedWebReply>();
        }

        queue.Enqueue(reply);
    }

    public WebRequest Get(string url) => Get(url, IWebClient.DefaultMaxBodyBytes);

    public WebRequest Get(string url, int maxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        return Start(url, "GET", [], wantsPicture: false, maxBodyBytes);
    }

    public WebRequest GetPicture(string url) => Start(url, "GET", [], wantsPicture: true, IWebClient.DefaultMaxPictureBytes);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => PostForm(url, fields, IWebClient.DefaultMaxBodyBytes);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, int maxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        return Start(url, "POST", fields.ToArray(), wantsPicture: false, maxBodyBytes);
    }

    // Lets held requests complete at the next Pump.
    public void Release()
    {
        foreach (var request in _held)
        {
            _ready.Enqueue(request);
        }

        _held.Clear();
    }

    // Unlike the real client, an exception from a Completed handler is not caught, so a test sees it.
    public void Pump()
    {
        for (var n = _ready.Count; n > 0; n--)
        {
            var request = _ready.Dequeue();
            var completion = Answer(request);
            _bounds.Remove(request);
            if (request.Apply(completion))
            {
                request.RaiseCompleted();
            }
        }
    }

    private WebRequest Start(string url, string method, IReadOnlyList<KeyValuePair<string, string>> fields, bool wantsPicture, int maxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        _requests.Add(new RecordedWebRequest(method, url, fields, maxBodyBytes));
        var request = new WebRequest(url, method, wantsPicture);
        _bounds[request] = maxBodyBytes;
        if (Hold)
        {
            _held.Add(request);
        }
        else
        {
            _ready.Enqueue(request);
        }

        return request;
    }

    private WebCompletion Answer(WebRequest request)
    {
        var reply = DefaultReply;
        if (_replies.TryGetValue(request.Url, out var queue) && queue.Count > 0)
        {
            reply = queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        }

        if (reply.StatusCode == 0)
        {
            return WebCompletion.Failed(WebResult.ConnectionError, reply.ConnectionError.Length > 0 ? reply.ConnectionError : "Connection refused");
        }

        if (_bounds.TryGetValue(request, out var max) && reply.Body.Length > max)
        {
            return WebCompletion.Failed(WebResult.DataProcessingError, $"Reply body larger than {max} bytes; not read further");
        }

        var statusLine = string.IsNullOrEmpty(reply.ReasonPhrase) ? $"HTTP/1.1 {reply.StatusCode}" : $"HTTP/1.1 {reply.StatusCode} {reply.ReasonPhrase}";
        return WebCompletion.FromReply(request.Url, request.WantsPicture, reply.StatusCode, statusLine, reply.Body.ToArray());
    }
}
