using Ostravel.Engine.Platform;

namespace Ostravel.Engine;

/// <summary>An in-memory library that content loading and tests fill.</summary>
public sealed class ContentLibrary : IContentLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _sceneOrder = [];
    private readonly Dictionary<string, Template> _settingTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextTable> _texts = new(StringComparer.Ordinal);

    public IReadOnlyList<string> SceneNames => _sceneOrder;
    public IEnumerable<Template> Templates => _templates.Values;
    public IEnumerable<SceneDefinition> Scenes => _sceneOrder.Select(n => _scenes[n]);

    public IEnumerable<Template> SettingTemplates => _settingTemplates.Values;

    public Template? FindTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>A template that settings may name: a resource template or one that only settings refer to.</summary>
    public Template? FindAnyTemplate(string name) => _templates.GetValueOrDefault(name) ?? _settingTemplates.GetValueOrDefault(name);

    public Picture? FindPicture(string name) => _pictures.GetValueOrDefault(name);

    public Sound? FindSound(string name) => _sounds.GetValueOrDefault(name);

    public TextTable? FindTexts(string name) => _texts.GetValueOrDefault(name);

    public IEnumerable<TextTable> TextTables => _texts.Values;

    public ContentLibrary Add(TextTable texts)
    {
        _texts[texts.Name] = texts;
        return this;
    }

    public ContentLibrary Add(string name, Picture picture)
    {
        _pictures[name] = picture;
        return this;
    }

    public ContentLibrary Add(Sound sound)
    {
        _sounds[sound.Name] = sound;
        return this;
    }

    /// <summary>Adds a template that settings refer to but resource lookups do not find.</summary>
    public ContentLibrary AddSettingTemplate(Template template)
    {
        _settingTemplates[template.Name] = template;
        return this;
    }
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

    /// <summary>Puts the scenes in this order; scenes not named keep their place after them.</summary>
    public void SetSceneOrder(IEnumerable<string> names)
    {
        var wanted = names.Where(_scenes.ContainsKey).Distinct().ToList();
        var rest = _sceneOrder.Where(n => !wanted.Contains(n)).ToList();
        _sceneOrder.Clear();
        _sceneOrder.AddRange(wanted);
        _sceneOrder.AddRange(rest);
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
