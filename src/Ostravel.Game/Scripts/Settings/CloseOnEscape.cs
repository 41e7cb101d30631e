using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>In a menu: Escape (or the pad's back button) closes the last of <see cref="panels"/> that is open (settings, about), as its Back or Close button does.</summary>
public sealed class CloseOnEscape : Behaviour
{
    public List<SceneObject> panels = [];

    protected override void Update()
    {
        var ui = UISystem.For(World);
        if (!World.Input.GetBackDown() || ui.Focused is not null || ui.KeysTaken)
            return;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            if (panels[i] is { ActiveSelf: true } open)
            {
                if (open.GetBehaviour<SettingsPages>() is { } pages && pages.TakeBack())
                    return;
                open.SetActive(false);
                return;
            }
        }
    }
}
