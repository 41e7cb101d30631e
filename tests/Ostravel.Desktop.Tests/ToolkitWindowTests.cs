using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Desktop.Tests;

/// <summary>The toolkit's first scene in a real window: the coin counter, a reward popup and an alert, in Indonesian.</summary>
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class ToolkitWindowTests(VirtualDisplay display)
{
    [SkippableFact]
    public void The_coin_counter_a_reward_popup_and_an_alert_show_in_Indonesian()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(new DesktopOptions { Audio = false, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f }, log);
        var world = DemoContent.World(host, log, scene: "ToolkitDemo");
        host.Open(world);
        using var w = new WindowDriver(host, world, log);
        Skip.If(w.X is null, "no X test extension");
        void Frames(int n) => w.Frames(n);
        var ui = UISystem.For(world);
        SceneObject Find(string path) => world.Scenes.ActiveScene.FindByPath(path) ?? throw new InvalidOperationException($"no {path}");
        ScreenRect Rect(string path) => ui.NodeOf(Find(path))?.Rect ?? throw new InvalidOperationException($"{path} is not laid out");
        string Text(string path) => Find(path).GetBehaviour<Label>()!.text;

        // The player picks Indonesian with the mouse.
        Frames(2);
        w.Click(w.ScreenPoint("Languages/Row/Indonesia"));
        Assert.Equal("id", GameLanguage.gl!.currentLanguage);
        Assert.Equal("Mainkan", Text("Menu/Play/Text"));

        // The balance is in after one second of game time.
        while (world.Clock.Time < 1.2)
            Frames(1);
        Assert.Equal("100", Text("Hud/Pill/Amount"));

        var gl = GameLanguage.gl!;
        YalvoCoins.cc!.AddCoin(1500);
        YalvoAlert.me!.Alert(gl.Say("Remove Ads"), gl.Say("You don't have enough coins."));
        Frames(1);
        var path = Captures.PathFor("toolkit-indonesian");
        File.Delete(path);
        host.RequestScreenshot(path);
        Frames(1);
        Assert.Empty(log.Errors);

        var popup = world.Scenes.ActiveScene.Roots.Single(r => r.Name == "RewardPopup(Clone)");
        // Indonesian groups thousands with a dot, as its texts write "5.000 Koin".
        Assert.Equal(("1.500", "Koin"), (Text("RewardPopup(Clone)/Box/Amount"), Text("RewardPopup(Clone)/Box/Word")));
        Assert.Equal(("Hapus Iklan", "Koin kamu tidak cukup.", "Tutup"),
            (Text("AlertPanel(Clone)/Box/Title"), Text("AlertPanel(Clone)/Box/Content"), Text("AlertPanel(Clone)/Box/Close/Text")));
        Assert.Equal("1.600", Text("Hud/Pill/Amount"));

        var shot = Captures.Load(path);
        // The alert's light box covers the middle of the window, with dark title letters on it.
        var box = Rect("AlertPanel(Clone)/Box");
        var paper = Captures.Mean(shot, (int)box.X + 8, (int)(box.Y + box.Height * 0.45f), 12, 6);
        Assert.True(paper.R > 200 && paper.G > 195 && paper.B > 180, $"alert box {paper}");
        Assert.InRange(Count(shot, Rect("AlertPanel(Clone)/Box/Title"), c => c.R < 110 && c.G < 110 && c.B < 120), 150, 20000);
        // The coin counter, darkened by the alert's shade, shows yellow digits; the alert, opened after the
        // reward popup, is drawn over it, as every dialog covers what was open before it.
        static bool Yellow((byte R, byte G, byte B) c) => c.R > 90 && c.G > 75 && c.R > c.B + 40;
        Assert.InRange(Count(shot, Rect("Hud/Pill/Amount"), Yellow), 60, 20000);
        var drawn = UISystem.For(world).Nodes.Select(n => n.Object.Path).ToList();
        Assert.True(drawn.IndexOf("AlertPanel(Clone)/Box") > drawn.IndexOf("RewardPopup(Clone)/Box/Amount"));
        Assert.NotNull(popup);
    }

    private static int Count(Picture shot, ScreenRect r, Func<(byte R, byte G, byte B), bool> wanted)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(shot.Height, (int)r.Bottom); y++)
        {
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(shot.Width, (int)r.Right); x++)
            {
                if (wanted(Captures.Rgb(shot, x, y)))
                    n++;
            }
        }
        return n;
    }
}
