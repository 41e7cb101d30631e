namespace Ostravel.Engine;

/// <summary>
/// The game asking to be closed, from a Quit button: the window closes after the frame in which it was
/// asked, as it does for the window's own close button. Headless runs only note it.
/// </summary>
public sealed class ExitRequest
{
    public static ExitRequest For(World world) => world.Feature(static _ => new ExitRequest());

    public bool Requested { get; private set; }

    public void Request() => Requested = true;
}
