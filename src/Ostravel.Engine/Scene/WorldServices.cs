using Ostravel.Engine.Platform;

namespace Ostravel.Engine;

/// <summary>The platform services a world runs on. <see cref="ForTests"/> gives in-memory ones.</summary>
public sealed record WorldServices
{
    public required IContentLibrary Content { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IWebClient Web { get; init; }
    public required IDebugLog Log { get; init; }
    public required IRandomSource Random { get; init; }
    public required IAppServices App { get; init; }
    public IAudioOutput Audio { get; init; } = new RecordingAudio();
    public IInputSource? Input { get; init; }

    /// <summary>Base address of the game's web services (the embedded ones on loopback by default); empty when off.</summary>
    public string ServicesUrl { get; init; } = "";

    public static WorldServices ForTests(IContentLibrary? content = null, IInputSource? input = null, int seed = 1) => new()
    {
        Content = content ?? new ContentLibrary(),
        Prefs = new MemoryPreferenceStore(),
        Web = new ScriptedWebClient(),
        Log = new CapturingLog(),
        Random = new SeededRandom(seed),
        App = new RecordingAppServices(),
        Input = input,
    };
}
