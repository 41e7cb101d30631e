using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.CoinsCollection;

/// <summary>The settings of a coin pickup (an object tagged "YalvoCoin" with a collider); the player's collector does the rest.</summary>
public sealed class YalvoCoinCollectible : Behaviour
{
    public int CoinAmount = 25;
    public bool recurring;
}
