using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a translated label or a key hint (<see cref="ControlHint"/>, <see cref="FireHint"/>): on a phone it says
/// <see cref="phoneText"/> instead, the touch version of a line about keys or the mouse.
/// </summary>
public sealed class PhoneText : Behaviour
{
    [DictionaryText]
    public string phoneText = "";

    protected override void Create()
    {
        if (phoneText.Length > 0 && PlatformKind.IsMobile(World.App.Platform) && Object.GetBehaviour<Say>() is { } say)
            say.defaultText = phoneText;
    }

    /// <summary>The touch line <paramref name="o"/> carries for a phone when the game runs on one; else "".</summary>
    public static string For(World world, SceneObject o) =>
        PlatformKind.IsMobile(world.App.Platform) && o.GetBehaviour<PhoneText>() is { phoneText.Length: > 0 } p ? p.phoneText : "";
}
