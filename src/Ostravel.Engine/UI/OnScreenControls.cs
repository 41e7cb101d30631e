using Ostravel.Engine.Platform;

namespace Ostravel.Engine.UI;

/// <summary>On the root of the touch controls: keeps them shown on phones and switches them off elsewhere.</summary>
public sealed class OnScreenControls : Behaviour
{
    public static bool IsPhone(RuntimePlatform p) => p is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    protected internal override void Create()
    {
        if (!IsPhone(World.App.Platform))
            Object.SetActive(false);
    }
}
