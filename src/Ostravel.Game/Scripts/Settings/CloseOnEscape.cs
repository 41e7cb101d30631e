using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>In a menu: Escape (or the pad's back button) closes the last of <see cref="panels"/> that is open (settings, about), as its Back or Close button does.</summary>
public sealed class CloseOnEscape : Behaviour
{
    public List<SceneObject> panels = [];

    protected override void Update()
    {
        if (!World.Input.GetBackDown() || UISystem.For(World).Focused is not null)
            return;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            if (panels[i] is { ActiveSelf: true } open)
            {
                open.SetActive(false);
                return;
            }
        }
    }
}
