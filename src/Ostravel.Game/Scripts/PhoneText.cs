using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>On a translated label: on a phone it says <see cref="phoneText"/> instead, the touch version of a line about keys or the mouse.</summary>
public sealed class PhoneText : Behaviour
{
    [DictionaryText]
    public string phoneText = "";

    protected override void Create()
    {
        if (phoneText.Length > 0 && PlatformKind.IsMobile(World.App.Platform) && Object.GetBehaviour<Say>() is { } say)
            say.defaultText = phoneText;
    }
}
