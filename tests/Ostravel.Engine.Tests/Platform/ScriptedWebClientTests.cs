/*
 * Checks a scripted web client that answers requests from replies queued by address. A request
 * stays unfinished until Pump runs, and the client keeps a list of requests that the tests compare
 * with what was sent.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class ScriptedWebClientTests
{
    [Fact]
    public void RepliesInOrderOnlyAtPumpAndRecordsRequests()
    {
        var web = new ScriptedWebClient();
        web.Reply("https://h/a", ScriptedWebReply.Text("first"));
        web.Reply("https://h/a", ScriptedWebReply.Status(503, "Service Unavailable"));

        var first = web.Get("https://h/a");
        var post = web.PostForm("https://h/p", [new("k", "v")]);
        Assert.False(first.IsDone);
        web.Pump();
        // Requested after the first reply was used up, so this one takes the queued 503 and the
        // next Get finds both scripted replies spent.
        var second = web.Get("https://h/a");
        var third = web.Get("https://h/a");
        web.Pump();

        Assert.Equal(("first", WebResult.Success), (first.Text, first.Result));
        // An address that was never scripted ends as a connection error with status 0, while the
        // spent address above ends as a protocol error.
        Assert.Equal((WebResult.ConnectionError, 0L), (post.Result, post.StatusCode));
        Assert.Equal(("HTTP/1.1 503 Service Unavailable", 503L), (second.Error, second.StatusCode));
        Assert.Equal(WebResult.ProtocolError, third.Result);
        Assert.Equal(["GET https://h/a", "POST https://h/p k=v", "GET https://h/a", "GET https://h/a"],
            web.Requests.Select(r => $"{r.Method} {r.Url}" + string.Concat(r.Fields.Select(f => $" {f.Key}={f.Value}"))));
    }

    [Fact]
    public void HeldRequestsWaitForRelease()
    {
        var web = new ScriptedWebClient { Hold = true };
        web.Reply("https://h/pic", ScriptedWebReply.Data(PngWriter.Encode(Picture.Solid(2, 2, 9, 9, 9, 255))));
        var request = web.GetPicture("https://h/pic");

        web.Pump();
        Assert.False(request.IsDone);
        // Release alone is not asserted to finish the request; the Pump after it delivers the
        // picture.
        web.Release();
        web.Pump();

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(2, request.Picture!.Width);
    }
}
