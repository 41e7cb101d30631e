namespace Ostravel.Engine;

/// <summary>What a scene is made of before it is loaded: prototype top-level objects, in order.</summary>
public sealed class SceneDefinition(string name, IReadOnlyList<SceneObject> roots)
{
    public string Name { get; } = name;
    public IReadOnlyList<SceneObject> Roots { get; } = roots;
    public string Source { get; init; } = "";
}
