namespace Ostravel.Desktop.Input;

/// <summary>
/// The window library's gamepads, by slot and in its own numbering of buttons and axes
/// (<see cref="GamepadMap"/>), so that the mapping can be run on scripted pads where no pad exists.
/// </summary>
public interface IGamepads
{
    /// <summary>How many slots the library has for pads.</summary>
    int Slots { get; }

    bool IsAvailable(int slot);

    string Name(int slot);

    bool IsButtonDown(int slot, int button);

    /// <summary>-1 to 1; the triggers rest at -1.</summary>
    float Axis(int slot, int axis);
}
