/*
 * Posts a tag to the house-ad service, keeps the feed it returns and shows one entry of it per
 * LoadAd call. Create registers the manager in cam and starts the first fetch; InitYalvoAds and
 * ReInitCam start further ones. LoadAd checks the current entry and the pacing, then ShowYalvoAd
 * downloads the picture, fills the popup and moves currentAdIndex on. Fetches and showings share
 * the feed and that index, and either can change while the other waits for its request.
 */
using System.Collections;
using System.Globalization;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>
/// The house ads: fetches the feed at start-up and, each time it is asked, shows the next entry of the
/// feed in the popup <see cref="yalvoAd"/>, in rotation. Lives for the whole run.
/// </summary>
public sealed class YalvoAdsManager : Behaviour
{
    public const string EndpointPath = "/treskel/treskeladovrin.php";

    public string adsTag = "yalvo";
    public string adsTagIOS = "yalvoios";
    private static readonly ClassReference<YalvoAdsManager> Registered = new();

    /// <summary>The registered manager; a later one replaces it, and it ends with its object.</summary>
    public static YalvoAdsManager? cam
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    public SceneObject? yalvoAd;
    public Button? adButton;
    internal Image? displayedAd;
    /// <summary>
    /// Position in adsdata of the entry to show next. It moves on only after a picture was shown,
    /// so a failed download leaves the same entry for the next call.
    /// </summary>
    internal int currentAdIndex;
    public string currentIAdImage = "";
    public string currentIAdLink = "";
    public Template? adDisplay;
    /// <summary>
    /// Starts as an empty feed, so a LoadAd before the first reply logs and returns.
    /// </summary>
    public YalvoAdsData yalvoAdsData = new();

    /// <summary>Base address of the house-ad service; empty for the game's own services.</summary>
    public string serviceUrl = "";

    public int CurrentAdIndex => currentAdIndex;

    /// <summary>The address both exchanges with the house-ad service are sent to.</summary>
    public string EndpointUrl => (serviceUrl.Length > 0 ? serviceUrl : World.ServicesUrl).TrimEnd('/') + EndpointPath;

    protected override void Create()
    {
        Object.SurviveSceneLoads();
        cam = this;
        currentAdIndex = 0;
        // The picture goes on the Image of the button's own object; without a button or an Image
        // the popup opens with its picture unchanged.
        displayedAd = adButton?.Object.GetBehaviour<Image>();
        yalvoAdsData = new YalvoAdsData();
        StartRoutine(GetYalvoAdsData(adsTag));
    }

    public void LoadAd()
    {
        var feed = yalvoAdsData.adsdata;
        // The range tests must come before the indexing. "link#image" splits into 2 parts and
        // passes, while "link" gives 1 and is turned away, because ShowYalvoAd reads the picture
        // address from part 1.
        if (feed.Length == 0 || currentAdIndex < 0 || currentAdIndex >= feed.Length || feed[currentAdIndex].Split('#').Length < 2)
        {
            World.Log.Log("No Net");
            return;
        }
        if (!AdPacing.MayOpen(World, "YalvoAdsManager house ad"))
            return;
        StartRoutine(ShowYalvoAd());
    }

    public void InitYalvoAds() => StartRoutine(GetYalvoAdsData(adsTag));

    public IEnumerator GetYalvoAdsData(string tag)
    {
        // A serviceUrl of its own keeps the feed working even when the game's services address is
        // empty.
        if (serviceUrl.Length == 0 && string.IsNullOrEmpty(World.ServicesUrl))
        {
            World.Log.Log($"YalvoAdsManager on \"{Object.Path}\": the game's web services are off; no house-ad feed is asked for.");
            yield break;
        }
        var request = World.Web.PostForm(EndpointUrl, [new("tag", tag ?? "")]);
        try
        {
            yield return Wait.ForRequest(request);
            if (request.Result != WebResult.Success)
            {
                World.Log.LogError(LogText.Excerpt(request.Error));
                yield break;
            }
            var feed = YalvoAdsData.FromJson(request.Text, out var problem);
            if (feed is null)
            {
                World.Log.LogError($"YalvoAdsManager: the house-ad feed from {request.Url} was not understood: {problem}; the previous feed stays.");
                yield break;
            }
            yalvoAdsData = feed;
            // A shorter feed than the last one must not leave the rotation pointing past its end.
            if (currentAdIndex >= feed.adsdata.Length)
                currentAdIndex = 0;
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Expects LoadAd's checks to have passed: it indexes the feed and the split entry without
    /// testing them again.
    /// </summary>
    public IEnumerator ShowYalvoAd()
    {
        // Split before the wait, so link, picture and id stay from one entry even if a new feed
        // arrives during the download.
        var fields = yalvoAdsData.adsdata[currentAdIndex].Split('#');
        var request = World.Web.Get(fields[1], AdPictureDecoder.MaxBytes);
        try
        {
            yield return Wait.ForRequest(request);
            var picture = AdPictureDecoder.FromRequest(request, out string error);
            if (picture is null)
            {
                World.Log.LogError(error);
                yield break;
            }
            // Opened only once the picture is decoded, so a failed download leaves the popup as it
            // was and reports no opening to the pacing.
            yalvoAd?.SetActive(true);
            AdPacing.Opened();
            var click = adButton?.Object.GetBehaviour<YalvoAdClick>();
            // The id is optional: "link#image#7" gives 7, while a missing or unreadable third part
            // gives 0.
            if (fields.Length > 2 && int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                click?.SetAdButton(fields[0], id);
            else
                click?.SetAdButton(fields[0], 0);
            if (displayedAd is not null)
                displayedAd.picture = picture;
            // Counted afresh because the feed may have been replaced during the download. With 3
            // entries the index runs 0, 1, 2, 0; an empty feed also gives 0.
            var count = yalvoAdsData.adsdata.Length;
            currentAdIndex = currentAdIndex >= count - 1 ? 0 : currentAdIndex + 1;
        }
        finally
        {
            request.Dispose();
        }
    }

    public void CloseYalvoAd()
    {
        // Tested before the popup is hidden, so closing it a second time does not report another
        // end.
        if (yalvoAd is { ActiveSelf: true })
            AdPacing.Ended();
        yalvoAd?.SetActive(false);
    }

    public void OpenInGameAdDisplay()
    {
        if (adDisplay is null)
        {
            World.Log.LogError($"YalvoAdsManager on \"{Object.Path}\": setting \"adDisplay\" is empty; there is no ad board to open.");
            return;
        }
        World.Instantiate(adDisplay);
    }
}
