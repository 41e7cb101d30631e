using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>The overlay shown while a rewarded video starts; the content removes it through <see cref="Destroyme"/>.</summary>
public sealed class LoadingReward : Behaviour
{
    public const string NoVideoText = "No video is available right now";

    public void Destroyme() => World.Destroy(Object);

    /// <summary>The video could not start: the overlay's line says so instead of loading on.</summary>
    public void NoVideo()
    {
        if (Object.GetBehaviourInChildren<Say>() is { } line)
            line.defaultText = NoVideoText;
    }
}
