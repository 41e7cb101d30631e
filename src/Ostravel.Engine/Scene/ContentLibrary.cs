namespace Ostravel.Engine;

/// <summary>An in-memory library that content loading and tests fill.</summary>
public sealed class ContentLibrary : IContentLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _sceneOrder = [];

    public IReadOnlyList<string> SceneNames => _sceneOrder;
    public IEnumerable<Template> Templates => _templates.Values;
    public IEnumerable<SceneDefinition> Scenes => _sceneOrder.Select(n => _scenes[n]);

    public Template? FindTemplate(string name) => _templates.GetValueOrDefault(name);
    public SceneDefinition? FindScene(string name) => _scenes.GetValueOrDefault(name);

    public ContentLibrary Add(Template template)
    {
        _templates[template.Name] = template;
        return this;
    }

    public ContentLibrary Add(SceneDefinition scene)
    {
        if (!_scenes.ContainsKey(scene.Name))
            _sceneOrder.Add(scene.Name);
        _scenes[scene.Name] = scene;
        return this;
    }

    /// <summary>Adds a scene built from prototypes in code.</summary>
    public ContentLibrary AddScene(string name, params SceneObject[] roots) => Add(new SceneDefinition(name, roots));

    /// <summary>Puts a scene first in the order, so a run starts with it.</summary>
    public void SetFirstScene(string name)
    {
        if (_sceneOrder.Remove(name))
            _sceneOrder.Insert(0, name);
    }
}
