namespace Ostravel.Engine.Content;

/// <summary>What one file is being built into: its top-level objects, and references to resolve once all exist.</summary>
internal sealed class FileContext(string file)
{
    public string File { get; } = file;
    public List<SceneObject> Roots { get; } = [];
    public List<(Location Where, string Path, Action<SceneObject> Resolve)> References { get; } = [];
    public List<(Location Where, OperationBinding Binding)> Bindings { get; } = [];
}
