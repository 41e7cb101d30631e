using System.Text;

namespace Ostravel.Services.Http;

// A one-line text reply written straight to the response. The framework's text result looks up a
// logger through the request's services, which opens a service scope for every request. Made from
// bytes, one result can answer any number of requests.
public sealed class PlainTextResult : IResult
{
    public const string ContentType = "text/plain; charset=utf-8";

    private readonly byte[] _body;

    public PlainTextResult(int status, string body) : this(status, Encoding.UTF8.GetBytes(body))
    {
    }

    public PlainTextResult(int status, byte[] body)
    {
        Status = status;
        _body = body;
    }

    public int Status { get; }

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = Status;
        response.ContentType = ContentType;
        response.ContentLength = _body.Length;
        return response.Body.WriteAsync(_body, 0, _body.Length);
    }
}
