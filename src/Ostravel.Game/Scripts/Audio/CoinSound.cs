using Ostravel.Engine;
using Ostravel.Game.Toolkit.Coins;

namespace Ostravel.Game.Scripts;

/// <summary>On the player: a chime whenever coins are added to the wallet (a pickup, a grant, a reward).</summary>
public sealed class CoinSound : Behaviour
{
    public Sound? clip;
    public float volume = 0.8f;

    private YalvoCoins? _wallet;

    protected override void Update()
    {
        var wallet = YalvoCoins.cc;
        if (wallet == _wallet)
            return;
        if (_wallet is not null)
            _wallet.CoinAdded -= OnCoinAdded;
        _wallet = wallet;
        if (_wallet is not null)
            _wallet.CoinAdded += OnCoinAdded;
    }

    protected override void OnDisable()
    {
        if (_wallet is not null)
            _wallet.CoinAdded -= OnCoinAdded;
        _wallet = null;
    }

    private void OnCoinAdded(int amount)
    {
        if (clip is not null && !Object.IsDestroyed)
            GameAudio.PlayEffect(World, clip, volume, Transform.Position);
    }
}
