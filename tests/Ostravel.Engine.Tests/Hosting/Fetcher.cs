using System.Collections;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Hosting;

/// <summary>Fetches a text in a routine, the way game code waits for the web.</summary>
public sealed class Fetcher : Behaviour
{
    public string url = "";
    public string result = "";
    public WebResult outcome;

    protected internal override void Create() => StartRoutine(Fetch());

    private IEnumerator Fetch()
    {
        using var request = World.Web.Get(url);
        yield return Wait.ForRequest(request);
        outcome = request.Result;
        result = request.Result == WebResult.Success ? request.Text : request.Error;
    }
}
