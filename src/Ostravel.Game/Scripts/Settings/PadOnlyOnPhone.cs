using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Marks a setting row that does something on a phone only through a gamepad (a touch player has the
/// on-screen controls and drags, which it leaves alone): there the row is shown only while a pad is
/// connected. Its <see cref="SettingRowStack"/> shows and hides it.
/// </summary>
public sealed class PadOnlyOnPhone : Behaviour;
