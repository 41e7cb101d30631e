using System.Globalization;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>
/// Coin amounts as players read them: whole numbers grouped by thousands the way the game's language
/// writes them ("4,800" in English, "4.800" in Indonesian), so that every number on a screen agrees with
/// the texts beside it.
/// </summary>
public static class CoinNumber
{
    private static readonly NumberFormatInfo English = new() { NumberGroupSeparator = ",", NumberDecimalSeparator = ".", NegativeSign = "-" };
    private static readonly NumberFormatInfo Indonesian = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = ",", NegativeSign = "-" };

    public static string Format(int amount) => Format(amount, GameLanguage.gl?.currentLanguage ?? "en");

    public static string Format(int amount, string language) =>
        amount.ToString("N0", language == "id" ? Indonesian : English);
}
