using System.Collections;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>Grants <see cref="CoinToGet"/> coins each time its object is created.</summary>
public sealed class GotYalvoCoin : Behaviour
{
    public int CoinToGet = 150;

    protected override void Create()
    {
        if (YalvoCoins.cc is { } wallet)
            wallet.AddCoin(CoinToGet);
        else
            StartRoutine(GrantOnceRegistered());
    }

    // In the first scene the wallet may be created after this grant; the grant waits for it instead of being lost.
    private IEnumerator GrantOnceRegistered()
    {
        yield return Wait.Until(() => YalvoCoins.cc is not null);
        YalvoCoins.cc!.AddCoin(CoinToGet);
    }
}
