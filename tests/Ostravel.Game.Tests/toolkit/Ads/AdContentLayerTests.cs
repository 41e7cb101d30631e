using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Toolkit.Ads;

public sealed class AdContentLayerTests
{
    private static readonly Lazy<ContentLibrary> Content = new(() => ContentLoader.Load(GameContent.Folder, GameContent.Types()));

    private static int Order(string template) =>
        Content.Value.FindAnyTemplate(template)!.Root.GetBehaviour<Canvas>()!.sortOrder;

    // What the shop gives (the reward popup) and what it may raise (an alert) must draw over it,
    // and the shop over the menus and pause it is opened from.
    [Theory]
    [InlineData("RewardPopup", "CoinShop")]
    [InlineData("AlertPanel", "CoinShop")]
    [InlineData("CoinShop", "PauseMenu")]
    [InlineData("CoinShop", "MenuPanel")]
    [InlineData("CoinShop", "CoinCounter")]
    public void Coin_shop_layers(string above, string below) =>
        Assert.True(Order(above) > Order(below), $"{above} (sortOrder {Order(above)}) should draw over {below} (sortOrder {Order(below)})");
}
