using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>The reward popup: shows the amount of the addition that made it, then goes after 1.5 seconds.</summary>
public sealed class GotCoinDisplay : Behaviour
{
    public Label? cointext;

    private int? _amount;

    /// <summary>The amount of the addition this popup was made for; without it the wallet's latest is shown.</summary>
    internal void Show(int amount) => _amount = amount;

    protected override void Create()
    {
        int amount = _amount ?? YalvoCoins.cc?.currentearnedcoin ?? 0;
        if (cointext is not null)
            cointext.text = CoinNumber.Format(amount);
        StartRoutine(DestroyCD(1.5f));
    }

    public IEnumerator DestroyCD(float waittime)
    {
        yield return Wait.Seconds(waittime);
        World.Destroy(Object);
    }
}
