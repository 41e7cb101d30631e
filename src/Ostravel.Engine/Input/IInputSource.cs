namespace Ostravel.Engine;

/// <summary>Where input comes from: the window, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Writes the state of this frame into <paramref name="raw"/>; events are cleared before each call.</summary>
    void Poll(RawInput raw);

    /// <summary>Told when the game locks or frees, shows or hides the cursor.</summary>
    void CursorChanged(bool locked, bool visible) { }
}
