using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a service object: puts the stored settings and the player's controls in force from the first frame of
/// a run, and keeps the settings stored when the window's own keys change one of them.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    protected override void Create()
    {
        GameSettings.For(World).Apply();
        GameControls.For(World);
    }

    protected override void Update() => GameSettings.For(World).Apply();
}
