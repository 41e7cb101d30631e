using System.Globalization;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>Coin amounts as players read them: whole numbers grouped by thousands in the current number format.</summary>
public static class CoinNumber
{
    public static string Format(int amount) => amount.ToString("N0", CultureInfo.CurrentCulture);
}
