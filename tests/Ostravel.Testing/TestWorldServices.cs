namespace Ostravel.Testing;

/// <summary>Platform services for a world in a test: content as given, everything else in memory or scripted.</summary>
public static class TestWorldServices
{
    public static WorldServices Create(IContentLibrary? content = null, IInputSource? input = null, int seed = 1) => new()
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
