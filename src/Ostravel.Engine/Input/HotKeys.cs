namespace Ostravel.Engine;

/// <summary>
/// The keys the window, the menus and the developer views keep for themselves, all in this one table.
/// They are fixed, not content: the player's controls (walking, turning, firing) are settings of the
/// game's behaviours instead, and must not take any of these.
/// </summary>
public static class HotKeys
{
    /// <summary>The window: full screen on and off (a player setting, kept with the others).</summary>
    public const Key FullScreen = Key.F11;

    /// <summary>The window: the frame statistics in the bottom right corner on and off.</summary>
    public const Key FrameStats = Key.F3;

    /// <summary>Developer: the overlay systems' own view (what each holds and its last notifications) on and off.</summary>
    public const Key DeveloperOverlay = Key.F8;

    /// <summary>Maker's mode only (<c>--dev</c>): the inspector on and off.</summary>
    public const Key Inspector = Key.F1;

    /// <summary>
    /// Menus: pauses play and opens the pause menu, then goes back one level; in a menu, closes its last open
    /// panel. A text field that has the keyboard takes it first (to let go of the keyboard).
    /// </summary>
    public const Key Back = Key.Escape;

    /// <summary>Menus on a gamepad: goes back one level, as <see cref="Back"/> does.</summary>
    public const GamepadButton PadBack = GamepadButton.B;

    /// <summary>Menus on a gamepad: presses the focused button, as Enter does.</summary>
    public const GamepadButton PadConfirm = GamepadButton.A;

    /// <summary>A window that closes on a key (tests, tools) uses this one; the game's window closes from its menus.</summary>
    public const Key Quit = Key.Escape;
}
