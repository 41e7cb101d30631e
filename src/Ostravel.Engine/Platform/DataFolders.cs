/*
 * Works out where the app keeps its per-user data on each system. DefaultDataFolder picks the host
 * system and passes it to Resolve with the environment reader and the home folder; Resolve checks
 * the app name and builds the path. A missing home folder or an unfit name throws instead of
 * giving a wrong path.
 */
namespace Ostravel.Engine.Platform;

public static class DataFolders
{
    public const string PreferencesFileName = "prefs.json";
    public const string DebugLogFileName = "debug.log";

    // The per-user folder for the app's data; not created here.
    public static string DefaultDataFolder(string appName = "Ostravel")
    {
        if (OperatingSystem.IsWindows())
        {
            return Resolve(HostOs.Windows, appName, Environment.GetEnvironmentVariable, HomeFolder());
        }

        return Resolve(OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux, appName, Environment.GetEnvironmentVariable, HomeFolder());
    }

    internal enum HostOs
    {
        Linux,
        MacOS,
        Windows,
    }

    /// <summary>
    /// The system, environment and home are parameters, so the macOS and Linux rules can be run on
    /// any machine. The Windows case asks the real system for its folder first and uses home only
    /// when that comes back empty.
    /// </summary>
    internal static string Resolve(HostOs os, string appName, Func<string, string?> environment, string home)
    {
        CheckAppName(appName);
        switch (os)
        {
            case HostOs.Windows:
                var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                if (string.IsNullOrEmpty(roaming))
                {
                    roaming = Path.Combine(home, "AppData", "Roaming");
                }

                return Path.Combine(roaming, appName);
            case HostOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", appName);
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                // With home "/home/u", an unset, empty or relative value such as "data" gives
                // "/home/u/.local/share/Ostravel"; "/srv/data" gives "/srv/data/Ostravel".
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, appName);
        }
    }

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("Cannot find the user's home folder: neither the user profile nor HOME is set");
        }

        return home;
    }

    private static void CheckAppName(string appName)
    {
        ArgumentNullException.ThrowIfNull(appName);
        // The name becomes the last part of a path, so a separator or ".." could lead out of the
        // data root. The same characters are refused on every system.
        if (appName.Length == 0 || appName is "." or ".." || appName.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || appName.Trim() != appName)
        {
            throw new ArgumentException($"App name \"{appName}\" must be a plain folder name (no separators, not \".\" or \"..\", no surrounding spaces)", nameof(appName));
        }
    }
}
