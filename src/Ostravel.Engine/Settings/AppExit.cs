namespace Ostravel.Engine;

/// <summary>
/// The game's way to end the run (a menu's quit button): after <see cref="Request"/>, the window closes at
/// the end of the frame, and a headless run stops there too. Reach it with <see cref="For"/>.
/// </summary>
public sealed class AppExit
{
    public static AppExit For(World world) => world.Feature(static _ => new AppExit());

    public bool Requested { get; private set; }

    public void Request() => Requested = true;
}
