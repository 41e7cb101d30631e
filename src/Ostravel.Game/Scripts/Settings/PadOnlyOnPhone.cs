using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Marks a setting row or a settings button that does something on a phone only through a gamepad (a touch
/// player has the on-screen controls and drags, which it leaves alone, and no keys to rebind): there it is
/// shown only while a pad is connected. Its <see cref="SettingRowStack"/> shows and hides it.
/// </summary>
public sealed class PadOnlyOnPhone : Behaviour;
