using Ostravel.Engine;
using Ostravel.Game.Toolkit.Coins;

namespace Ostravel.Game.Scripts;

/// <summary>On the player: a chime whenever the wallet's balance grows (a pickup, a grant, a reward).</summary>
public sealed class CoinSound : Behaviour
{
    public Sound? clip;
    public float volume = 0.8f;

    private YalvoCoins? _wallet;
    private int _last;

    protected override void Update()
    {
        var wallet = YalvoCoins.cc;
        if (wallet is null || !wallet.IsLoaded)
            return;
        if (wallet != _wallet)
        {
            _wallet = wallet;
            _last = wallet.currentcoin;
            return;
        }
        if (wallet.currentcoin > _last && clip is not null)
            GameAudio.PlayEffect(World, clip, volume, Transform.Position);
        _last = wallet.currentcoin;
    }
}
