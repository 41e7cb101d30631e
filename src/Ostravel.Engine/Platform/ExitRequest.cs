namespace Ostravel.Engine;

/// <summary>
/// The game asking to be closed, from a Quit button: the window closes after the frame in which it was
/// asked, as it does for the window's own close button. Headless runs only note it.
/// </summary>
public sealed class ExitRequest
{
    public static ExitRequest For(World world) => world.Feature(static _ => new ExitRequest());

    private volatile bool _requested;

    public bool Requested => _requested;

    // Also called off the main thread (a termination signal); the frame loop reads it at the end of a frame.
    public void Request() => _requested = true;
}
