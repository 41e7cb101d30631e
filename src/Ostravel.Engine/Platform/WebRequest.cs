using System.Text;

namespace Ostravel.Engine.Platform;

// One exchange started by an IWebClient. Its state changes only inside the client's Pump, on the
// main thread, so game code never sees a half-finished request.
public sealed class WebRequest : IDisposable
{
    private CancellationTokenSource? _cancel;
    private byte[] _bytes = [];
    private string? _text;
    private Picture? _picture;
    private bool _pictureTried;

    internal WebRequest(string url, string method, bool wantsPicture)
    {
        Url = url;
        Method = method;
        WantsPicture = wantsPicture;
    }

    // Raised in Pump, once, when the request completes; never for a request disposed before that.
    public event Action<WebRequest>? Completed;

    public string Url { get; }

    // "GET" or "POST".
    public string Method { get; }

    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    // "" on success.
    public string Error { get; private set; } = "";

    // 0 when no reply arrived.
    public long StatusCode { get; private set; }

    public bool IsDisposed { get; private set; }

    public byte[] Bytes => _bytes;

    // The body as UTF-8 (a leading byte order mark is dropped).
    public string Text => _text ??= DecodeText(_bytes);

    // For a GetPicture request: the decoded picture, or null when the request failed. For other
    // successful requests the body is decoded on first read, and null if it is not a picture.
    public Picture? Picture
    {
        get
        {
            if (!_pictureTried && !WantsPicture && Result == WebResult.Success && _bytes.Length > 0)
            {
                _pictureTried = true;
                try
                {
                    _picture = Picture.Decode(_bytes, Url);
                }
                catch (FormatException)
                {
                    _picture = null;
                }
            }

            return _picture;
        }
    }

    internal bool WantsPicture { get; }

    // Releases the body and picture. A request still in flight is cancelled and ends at once as a
    // connection error "Request aborted", without a Completed event.
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (!IsDone)
        {
            Result = WebResult.ConnectionError;
            Error = "Request aborted";
            IsDone = true;
            try
            {
                _cancel?.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }

        Completed = null;
        ReleaseBuffers();
    }

    internal void Attach(CancellationTokenSource source) => _cancel = source;

    // Returns false when the request was disposed first and the completion is dropped.
    internal bool Apply(WebCompletion completion)
    {
        _cancel = null;
        if (IsDisposed || IsDone)
        {
            return false;
        }

        _bytes = completion.Bytes;
        _picture = completion.Picture;
        _pictureTried = completion.Picture is not null;
        StatusCode = completion.StatusCode;
        Error = completion.Error;
        Result = completion.Result;
        IsDone = true;
        return true;
    }

    internal void RaiseCompleted() => Completed?.Invoke(this);

    private void ReleaseBuffers()
    {
        _bytes = [];
        _text = null;
        _picture = null;
        _pictureTried = true;
    }

    private static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
