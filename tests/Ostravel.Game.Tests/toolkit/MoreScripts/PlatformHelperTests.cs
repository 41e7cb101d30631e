/*
 * Checks the small scene helpers that depend on the platform or on another object: hiding or
 * moving things by device, turning a camera and opening a link. Each test builds a host, with a
 * chosen platform where that matters, starts a scene made of Proto objects and runs at least one
 * frame so that the helpers can act. The results are read from the live objects, the UI layout or
 * the host's record of opened addresses.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.MoreScripts;
using Ostravel.Game.Toolkit.Socials;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.MoreScripts;

public sealed class PlatformHelperTests
{
    /// <summary>
    /// HideInPC and HideOnPC are not the same: on Linux and in the Windows editor the first hides
    /// its object and the second leaves it shown. The editor counts as a desktop for the other
    /// helpers.
    /// </summary>
    [Theory]
    // platform, HideInMobile shown, HideInPC shown, HideOnPC shown, MoveAwayOnPC moved
    [InlineData(RuntimePlatform.Android, false, true, true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true, true, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, true, false, false, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, true, false, true, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true, false, true, true)]
    public void Platform_hiders_show_touch_things_on_phones_and_keyboard_things_on_the_desktop(
        RuntimePlatform platform, bool hideInMobileShown, bool hideInPcShown, bool hideOnPcShown, bool moved)
    {
        var host = new GameHost(platform: platform);
        host.Start("Scene",
            Obj("KeyHints").With<HideInMobile>(),
            Obj("Joystick").With<HideInPC>(),
            Obj("WindowsOnly").With<HideOnPC>(),
            Obj("TouchPad", position: new Vector3(1, 2, 0)).With<MoveAwayOnPC>());
        host.Step();
        Assert.Equal(hideInMobileShown, host.Live("KeyHints").ActiveSelf);
        Assert.Equal(hideInPcShown, host.Live("Joystick").ActiveSelf);
        Assert.Equal(hideOnPcShown, host.Live("WindowsOnly").ActiveSelf);
        // The pad is moved and not switched off, so it must be active on each platform, and its
        // position tells the cases apart.
        var pad = host.Live("TouchPad");
        Assert.True(pad.ActiveSelf);
        Assert.Equal(moved, pad.Transform.Position != new Vector3(1, 2, 0));
    }

    /// <summary>
    /// An object under a Canvas is placed by its UIRect, so its place is judged by the laid-out
    /// rectangle and not by its transform.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    public void MoveAwayOnPC_moves_a_UI_object_off_the_screen_on_the_desktop(RuntimePlatform platform, bool offScreen)
    {
        var host = new GameHost(platform: platform);
        host.Start("Scene", Obj("Hud", children: Obj("Pad").With<UIRect>(r => r.anchoredPosition = new Vector2(10, 20)).With<MoveAwayOnPC>()).With<Canvas>());
        host.Step();
        var pad = host.Live("Hud/Pad");
        Assert.True(pad.ActiveSelf);
        var node = UISystem.For(host.World).NodeOf(pad);
        Assert.NotNull(node);
        var screen = new ScreenRect(0, 0, 1280, 720);
        var visible = screen.Intersect(node.Value.Rect);
        // The overlap has no area as soon as its width or height is zero, so a pad that merely
        // touches the edge counts as off the screen.
        Assert.Equal(offScreen, visible.Width * visible.Height == 0);
    }

    /// <summary>
    /// The target is set after Start, because the live Bird it refers to does not exist before.
    /// </summary>
    [Fact]
    public void CamLookAt_keeps_facing_a_moving_target()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Bird", position: new Vector3(0, 0, 5)), Obj("Cam").With<CamLookAt>());
        host.Live("Cam").GetBehaviour<CamLookAt>()!.looktarget = host.Live("Bird");
        var cam = host.Live("Cam");
        // The camera stands at the origin, so the direction to the target is the target's position
        // normalised: (5, 0, 0) must give a forward of (1, 0, 0). One frame has to be enough to
        // turn there.
        foreach (var at in new[] { new Vector3(0, 0, 5), new Vector3(5, 0, 0), new Vector3(-3, 0, -3) })
        {
            host.Live("Bird").Transform.Position = at;
            host.Step();
            Assert.True(Vector3.Distance(Vector3.Normalize(at), cam.Transform.Forward) < 1e-4f);
        }
    }

    /// <summary>
    /// Comparing the whole list also shows that the address was opened once.
    /// </summary>
    [Fact]
    public void OpenLink_hands_the_address_to_the_platform()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Socials").With<YalvoSocials>());
        host.Step();
        host.Live("Socials").GetBehaviour<YalvoSocials>()!.OpenLink("https://example.org/island");
        Assert.Equal(["https://example.org/island"], host.App.OpenedUrls);
    }
}
