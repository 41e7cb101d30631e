namespace Ostravel.Engine;

/// <summary>Scenes and resource templates by name.</summary>
public interface IContentLibrary
{
    Template? FindTemplate(string name);
    SceneDefinition? FindScene(string name);

    /// <summary>Scene names in build order; the first is the one a new run starts with.</summary>
    IReadOnlyList<string> SceneNames { get; }
}
