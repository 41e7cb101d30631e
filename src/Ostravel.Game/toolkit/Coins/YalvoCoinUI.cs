using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>A label that always shows the balance (0 until the wallet has loaded it), and the coin shop and scene buttons.</summary>
public sealed class YalvoCoinUI : Behaviour
{
    public Label? coindisplay;
    public Template? coinshop;

    private int _shown;
    private string _shownLanguage = "en";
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
        var language = GameLanguage.gl?.currentLanguage ?? "en";
        // Formatted only when the balance or the language changes, so a steady frame makes no new text.
        if (balance != _shown || language != _shownLanguage)
        {
            _shown = balance;
            _shownLanguage = language;
            _shownText = CoinNumber.Format(balance, language);
        }
        coindisplay.text = _shownText;
    }
}
