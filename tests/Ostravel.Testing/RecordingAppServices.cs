/*
 * OpenUrl puts the address to LinkPolicy.Check and files it under opened or refused by the answer,
 * so a test reads the two lists to learn what the game tried. Platform can be changed in mid-test,
 * and IsEditor follows because it is worked out on each read.
 */
namespace Ostravel.Testing;

// Accepts and refuses addresses exactly as the desktop services do, and records instead of opening.
public sealed class RecordingAppServices : IAppServices
{
    private readonly List<string> _openedUrls = [];
    private readonly List<string> _refusedUrls = [];

    public RecordingAppServices(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string version = "1.0", IDebugLog? log = null)
    {
        Platform = platform;
        Version = version;
        Log = log;
    }

    public RuntimePlatform Platform { get; set; }

    public string Version { get; set; }

    public bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor;

    public IDebugLog? Log { get; set; }

    // As given to OpenUrl.
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public IReadOnlyList<string> RefusedUrls => _refusedUrls;

    public bool OpenUrl(string url)
    {
        if (LinkPolicy.Check(url, out var reason) is null)
        {
            // A null address is listed as empty text, so RefusedUrls has no null entries.
            _refusedUrls.Add(url ?? "");
            Log?.LogError($"OpenUrl: refused \"{url}\": {reason}");
            return false;
        }

        _openedUrls.Add(url);
        return true;
    }
}
