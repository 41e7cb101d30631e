/*
 * Holds a fixed table that pairs English texts used by code with a note of where each is shown. It
 * carries no translations; On, Off, High and Low, for example, have their Indonesian in GameTexts.
 */
using Ostravel.Game.Scripts;

namespace Ostravel.Game.Texts;

/// <summary>
/// The English texts that code, not content, hands to the dictionary, and which type does: content checks
/// count them as used, and the translator's file says where they are shown.
/// </summary>
public static class CodeTexts
{
    /// <summary>
    /// Literal texts repeat what the named type passes on, so a change of wording there has to be
    /// made here too; the last three entries read the text from its owner and follow it by
    /// themselves. Placeholders stay unfilled, as in "Reward in {0} s", because the text with its
    /// number would be a different key. A text shown in two places has one entry whose note names
    /// both, as with "No video is available right now".
    /// </summary>
    public static IReadOnlyList<(string En, string Where)> Entries { get; } =
    [
        ("Remove Ads", "code: RemoveYalvoAds (alert title)"),
        ("Ads removed.", "code: RemoveYalvoAds (alert)"),
        ("You don't have enough coins.", "code: RemoveYalvoAds (alert)"),
        ("Ad has been watched. Try again after later...", "code: CoinButtons.watchAd (coin shop alert)"),
        ("No video is available right now", "code: CoinButtons.watchAd (coin shop alert) and LoadingReward.NoVideo"),
        ("The link could not be opened", "code: LinkFailure (alert title)"),
        ("Open this address in your browser:", "code: LinkFailure (alert)"),
        ("test ad", "code: the stand-in ad screens (banner and full-screen ad)"),
        ("banner  —  tap to open", "code: the stand-in ad screens (banner)"),
        ("interstitial", "code: the stand-in ad screens (full-screen ad)"),
        ("rewarded video", "code: the stand-in ad screens (full-screen ad)"),
        ("banner page", "code: the stand-in ad screens (banner page)"),
        ("Reward earned", "code: the stand-in ad screens (rewarded video)"),
        ("Reward in {0} s", "code: the stand-in ad screens (rewarded video countdown)"),
        ("Skip ›", "code: the stand-in ad screens (rewarded video)"),
        ("Help arrives in {0} s", "code: HoldOutCountdown (default format)"),
        ("High", "code: SettingRow (graphic quality value)"),
        ("Low", "code: SettingRow (graphic quality value)"),
        ("On", "code: SettingRow (on/off value)"),
        ("Off", "code: SettingRow (on/off value)"),
        (FireHint.MouseInspects, "code: FireHint (while something is there to inspect)"),
        (DeathReport.UnknownCause, "code: DeathReport (no cause recorded)"),
        (DeathReport.BulletCause, "code: DeathReport (a bullet)"),
    ];
}
