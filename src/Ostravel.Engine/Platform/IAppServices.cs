namespace Ostravel.Engine.Platform;

public interface IAppServices
{
    // The platform the game presents itself as, which need not be the machine's own
    // (a desktop build can play the phone version).
    RuntimePlatform Platform { get; }

    string Version { get; }

    bool IsEditor { get; }

    // Opens an absolute http or https address in the system's browser. Anything else is refused:
    // false, and a line in the log.
    bool OpenUrl(string url);
}
