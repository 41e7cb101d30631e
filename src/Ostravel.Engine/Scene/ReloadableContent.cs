namespace Ostravel.Engine;

/// <summary>
/// The content of a run whose files may be read again while it runs (the maker's mode): every lookup goes to
/// the library swapped in last, so what is made from now on comes from the new files, and objects already
/// made stay as they were made.
/// </summary>
public sealed class ReloadableContent(ContentLibrary first) : IContentLibrary
{
    public ContentLibrary Current { get; private set; } = first;

    /// <summary>Grows with every swap.</summary>
    public int Version { get; private set; }

    public void Swap(ContentLibrary fresh)
    {
        Current = fresh;
        Version++;
    }

    public Template? FindTemplate(string name) => Current.FindTemplate(name);
    public SceneDefinition? FindScene(string name) => Current.FindScene(name);
    public Platform.Picture? FindPicture(string name) => Current.FindPicture(name);
    public Sound? FindSound(string name) => Current.FindSound(name);
    public TextTable? FindTexts(string name) => Current.FindTexts(name);
    public IReadOnlyList<string> SceneNames => Current.SceneNames;
}
