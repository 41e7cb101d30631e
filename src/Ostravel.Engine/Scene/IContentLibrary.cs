using Ostravel.Engine.Platform;

namespace Ostravel.Engine;

/// <summary>Scenes, resource templates, pictures and sounds by name.</summary>
public interface IContentLibrary
{
    Template? FindTemplate(string name);
    SceneDefinition? FindScene(string name);

    /// <summary>A picture by its name in the content ("flags/id" for content/pictures/flags/id.png).</summary>
    Picture? FindPicture(string name);

    Sound? FindSound(string name);

    /// <summary>A table of texts by its name in the content ("game" for content/texts/game.json).</summary>
    TextTable? FindTexts(string name);

    /// <summary>Scene names in build order; the first is the one a new run starts with.</summary>
    IReadOnlyList<string> SceneNames { get; }
}
