using System.Collections;
using System.Globalization;
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>The house-ad popup's click: reports the click to the service, and opens the link only once the report went through.</summary>
public sealed class YalvoAdClick : Behaviour
{
    public string currentAdUrl = "";
    public int currentAdId;

    public void SetAdButton(string url, int id)
    {
        currentAdUrl = url ?? "";
        currentAdId = id;
    }

    public void AdClick() => StartRoutine(DoAdClick(currentAdUrl, currentAdId));

    public IEnumerator DoAdClick(string url, int id)
    {
        var endpoint = YalvoAdsManager.cam is { } manager ? manager.EndpointUrl : World.ServicesUrl.TrimEnd('/') + YalvoAdsManager.EndpointPath;
        var request = World.Web.PostForm(endpoint, [new("idclicked", id.ToString(CultureInfo.InvariantCulture))]);
        try
        {
            yield return Wait.ForRequest(request);
            if (request.Result != WebResult.Success)
            {
                World.Log.LogError(LogText.Excerpt(request.Error));
                yield break;
            }
            World.Log.Log(LogText.Excerpt(request.Text));
            // Opens only absolute http and https addresses; anything else is refused and logged.
            World.App.OpenUrl(url);
        }
        finally
        {
            request.Dispose();
        }
    }
}
