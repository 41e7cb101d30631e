namespace Ostravel.Game.Scripts;

/// <summary>
/// How the fire key works. In every mode a gamepad trigger fires while it is held, and the stop key's
/// release stops firing.
/// </summary>
public enum FireMode
{
    // the fire key starts firing; releasing the stop key ends it
    PressAndRelease,

    // firing lasts while the fire key is held
    Hold,

    // each press of the fire key starts or ends firing
    Toggle,
}
