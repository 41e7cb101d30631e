using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>
/// The in-game ad board: one house-ad picture, downloaded from the manager's <see cref="YalvoAdsManager.currentIAdImage"/>
/// when the board is spawned, and four controls: open the ad's link, go to the ad-removal scene, close, and "I love ads".
/// </summary>
public sealed class YalvoInGameAdDisplay : Behaviour
{
    public const string RemoveAdsScene = "RemoveAds";

    public Image? adimage;

    protected override void Create()
    {
        var manager = YalvoAdsManager.cam;
        StartRoutine(setImage(manager?.currentIAdImage ?? ""));
    }

    public IEnumerator setImage(string url)
    {
        var request = World.Web.Get(url ?? "", AdPictureDecoder.MaxBytes);
        try
        {
            yield return Wait.ForRequest(request);
            var picture = AdPictureDecoder.FromRequest(request, out string error);
            if (picture is null)
            {
                World.Log.LogError(error);
                yield break;
            }
            if (adimage is not null)
                adimage.picture = picture;
        }
        finally
        {
            request.Dispose();
        }
    }

    public void OpenAdLink()
    {
        // Opens only absolute http and https addresses; anything else is refused and logged.
        World.App.OpenUrl(YalvoAdsManager.cam?.currentIAdLink ?? "");
    }

    public void RemoveAds()
    {
        CloseAd();
        World.Scenes.LoadScene(RemoveAdsScene);
    }

    public void CloseAd() => Object.SetActive(false);

    public void IloveAds()
    {
        var alert = YalvoAlert.me;
        var language = GameLanguage.gl;
        if (alert is null || language is null)
        {
            World.Log.LogError("YalvoInGameAdDisplay: the alert or the dictionary is missing; \"I love ads\" has nothing to say.");
            return;
        }
        alert.Alert("You love ads?", language.SayIdEn(
            "Wah, ternyata kamu suka iklan. Game ini gratis karena orang kaya kamu yang suka iklan. Kalo gitu jangan komplain banyak iklan ya.",
            "Wow, you love ads. This game is free because people like you love ads. So do not complain because of ads."));
    }
}
