using System.Text;

namespace Ostravel.Services.Http;

// A one-line text reply written straight to the response. The framework's text result looks up a
// logger through the request's services, which opens a service scope for every request.
public sealed class PlainTextResult(int status, string body) : IResult
{
    public const string ContentType = "text/plain; charset=utf-8";

    public int Status => status;

    public string Body => body;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = status;
        response.ContentType = ContentType;
        response.ContentLength = Encoding.UTF8.GetByteCount(body);
        return response.WriteAsync(body, Encoding.UTF8);
    }
}
