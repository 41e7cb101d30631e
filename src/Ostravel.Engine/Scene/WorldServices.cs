using Ostravel.Engine.Platform;

namespace Ostravel.Engine;

/// <summary>The platform services a world runs on.</summary>
public sealed record WorldServices
{
    public required IContentLibrary Content { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IWebClient Web { get; init; }
    public required IDebugLog Log { get; init; }
    public required IRandomSource Random { get; init; }
    public required IAppServices App { get; init; }
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public IInputSource? Input { get; init; }

    /// <summary>Base address of the game's web services (the embedded ones on loopback by default); empty when off.</summary>
    public string ServicesUrl { get; init; } = "";
}
