namespace Ostravel.Engine.Content;

/// <summary>
/// Reads the content folder: scenes/, resources/, templates/, pictures/, sounds/ and heightmaps/. Every file is
/// checked and every fault collected; <see cref="Load"/> throws a <see cref="ContentException"/> listing them all.
/// A list-of-numbers setting may name a height map instead of listing its numbers: it then takes the map's
/// samples row by row, and a whole-number setting <c>resolution</c> on the same behaviour, when the content
/// leaves it out, takes the map's width (the map must be square for that).
/// </summary>
public sealed class ContentLoader
{
    private readonly ContentReport _report;
    private readonly ContentLibrary _library = new();
    private readonly AssetLoader _assets;
    private readonly ObjectBuilder _objects;

    private ContentLoader(string root, BehaviourRegistry types)
    {
        _report = new ContentReport(root);
        var files = new ContentFiles(_report);
        var templateFiles = new Dictionary<string, TemplateFile>(StringComparer.Ordinal);
        _assets = new AssetLoader(_report, files, _library);
        var values = new ValueReader(_report, _library, _assets, templateFiles);
        _objects = new ObjectBuilder(_report, files, values, _library, types, templateFiles);
    }

    /// <summary>Loads the folder, or throws with every fault found.</summary>
    public static ContentLibrary Load(string folder, BehaviourRegistry types)
    {
        var loader = new ContentLoader(folder, types);
        loader.LoadAll();
        if (loader._report.Errors.Count > 0)
            throw new ContentException(loader._report.Errors);
        return loader._library;
    }

    /// <summary>Every fault in the folder; empty when it is sound.</summary>
    public static IReadOnlyList<ContentError> Check(string folder, BehaviourRegistry types)
    {
        var loader = new ContentLoader(folder, types);
        loader.LoadAll();
        return loader._report.Errors;
    }

    // Assets first, so that settings can name them; all templates before the scenes that use them.
    private void LoadAll()
    {
        if (!Directory.Exists(_report.Root))
        {
            _report.FileError(_report.Root, "the content folder does not exist");
            return;
        }
        _assets.LoadPictures();
        _assets.LoadSounds();
        _assets.LoadHeightMaps();
        _report.Errors.AddRange(TextTableFile.LoadFolder(_report.Root, _library));
        _objects.ReadTemplateFiles("resources", resource: true);
        _objects.ReadTemplateFiles("templates", resource: false);
        _objects.BuildTemplates();
        _objects.LoadScenes();
        Fill();
    }

    private void Fill()
    {
        var roots = _library.Templates.Concat(_library.SettingTemplates).Select(t => t.Root)
            .Concat(_library.Scenes.SelectMany(s => s.Roots));
        foreach (var root in roots)
        {
            if (root is not null)
                Fill(root);
        }

        static void Fill(SceneObject o)
        {
            foreach (var b in o.Behaviours)
            {
                if (b is IFilledFromContent filled)
                    filled.FillFromContent();
            }
            foreach (var child in o.Transform.Children)
                Fill(child.Object);
        }
    }
}
