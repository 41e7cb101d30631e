using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>A label that always shows the balance (0 until the wallet has loaded it), and the coin shop and scene buttons.</summary>
public sealed class YalvoCoinUI : Behaviour
{
    public Label? coindisplay;
    public Template? coinshop;

    private int _shown;
    private string _shownText = CoinNumber.Format(0);
    private readonly MissingSettings _missing = new();

    protected override void Create() => Refresh();

    protected override void Update() => Refresh();

    public void ShowCoinShop()
    {
        if (coinshop is null)
        {
            _missing.Report(this, "coinshop", "is empty, so there is no coin shop to open");
            return;
        }
        World.Instantiate(coinshop);
    }

    public void OpenScene(string sname) => World.Scenes.LoadScene(sname ?? "");

    private void Refresh()
    {
        if (coindisplay is null)
            return;
        int balance = YalvoCoins.cc?.currentcoin ?? 0;
        // Formatted only when the balance changes, so a steady frame makes no new text.
        if (balance != _shown)
        {
            _shown = balance;
            _shownText = CoinNumber.Format(balance);
        }
        coindisplay.text = _shownText;
    }
}
