using Ostravel.Game.Toolkit.Coins;

namespace Ostravel.Game.Tests.Toolkit.Coins;

public sealed class CoinNumberTests
{
    // The Indonesian texts write "5.000 Koin": a balance beside them must group the same way.
    [Theory]
    [InlineData(4800, "en", "4,800")]
    [InlineData(4800, "id", "4.800")]
    [InlineData(5000000, "id", "5.000.000")]
    [InlineData(999, "id", "999")]
    [InlineData(-1200, "en", "-1,200")]
    [InlineData(1200, "", "1,200")]
    public void Amounts_are_grouped_as_the_language_writes_them(int amount, string language, string shown) =>
        Assert.Equal(shown, CoinNumber.Format(amount, language));
}
