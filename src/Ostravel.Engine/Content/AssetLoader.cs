/*
 * Loads the pictures, sounds and height maps found below the content root, and later fills
 * settings from the height maps. The three Load methods walk a folder, name an asset by its path,
 * and turn the failures they catch into report entries, so one bad file does not stop the rest.
 * Pictures and sounds go to the library, while height maps stay in a dictionary here, so
 * LoadHeightMaps has to run before ReadHeightMap can find one. ApplyHeightMapResolution then
 * reconciles such a map's size with the resolution of the object it fills.
 */
using System.Reflection;
using System.Text.Json;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Content;

/// <summary>
/// The content's pictures, sounds (recorded or described) and height maps. A height map is not a library
/// asset: settings that name one take its samples, so the maps are kept here for the object builder.
/// </summary>
internal sealed class AssetLoader(ContentReport report, ContentFiles files, ContentLibrary library)
{
    private readonly ContentReport _report = report;
    private readonly ContentFiles _files = files;
    private readonly ContentLibrary _library = library;
    private readonly Dictionary<string, HeightMap> _heightMaps = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps that failed to load, by name, with their relative path: a setting that names one is
    /// told the file is broken, not that it is missing.
    /// </summary>
    private readonly Dictionary<string, string> _brokenHeightMaps = new(StringComparer.Ordinal);

    public void LoadPictures()
    {
        var dir = Path.Combine(_report.Root, "pictures");
        foreach (var file in ContentFiles.Files(dir, ".png", ".jpg", ".jpeg"))
        {
            var name = ContentFiles.NameIn(dir, file);
            try
            {
                _library.Add(name, Picture.Decode(File.ReadAllBytes(file), name));
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                _report.FileError(_report.Relative(file), e.Message);
            }
        }
    }

    public void LoadSounds()
    {
        var dir = Path.Combine(_report.Root, "sounds");
        foreach (var file in ContentFiles.Files(dir, ".json", ".wav"))
        {
            var name = ContentFiles.NameIn(dir, file);
            try
            {
                Sound sound;
                // The listing matches extensions whatever their case, so "Hit.WAV" gets this far
                // and must be recognised here too. In the last branch ReadJson has already
                // reported why it gave null, so the file is skipped without a second error.
                if (Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase))
                    sound = WavReader.Read(name, File.ReadAllBytes(file));
                // Described sounds are made on pool threads while the rest loads and the game starts; an output
                // asked to play one before it is ready starts it when it is.
                else if (_files.ReadJson(file) is { } json)
                    sound = SoundSynth.FromJsonInBackground(name, json.GetRawText());
                else
                    continue;
                _library.Add(sound);
            }
            catch (Exception e) when (e is FormatException or IOException or JsonException)
            {
                _report.FileError(_report.Relative(file), e.Message);
            }
        }
    }

    public void LoadHeightMaps()
    {
        var dir = Path.Combine(_report.Root, "heightmaps");
        foreach (var file in ContentFiles.Files(dir, ".png"))
        {
            var name = ContentFiles.NameIn(dir, file);
            try
            {
                _heightMaps[name] = HeightMap.Decode(File.ReadAllBytes(file), name);
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                _report.FileError(_report.Relative(file), $"not a usable height map: {e.Message}");
                _brokenHeightMaps[name] = _report.Relative(file);
            }
        }
    }

    /// <summary>Fills a list-of-numbers setting from the height map a text names; the map, or null after an error.</summary>
    public HeightMap? ReadHeightMap(JsonElement v, FieldInfo field, object target, Location at)
    {
        // The caller must pass a JSON string; GetString throws on a number or an array.
        var name = v.GetString()!;
        if (!_heightMaps.TryGetValue(name, out var map))
        {
            _report.Error(at, _brokenHeightMaps.TryGetValue(name, out var file)
                ? $"height map \"{name}\" could not be read (see {file})"
                : $"expected an array of numbers or the name of a height map in content/heightmaps, got \"{name}\" (no content/heightmaps/{name}.png)");
            return null;
        }
        // The target gets its own copy, because one map can serve several objects and a shared
        // array would let one change another's heights. Any field that is not float[] must accept
        // a List<float>, or SetValue throws.
        if (field.FieldType == typeof(float[]))
            field.SetValue(target, map.Samples.ToArray());
        else
            field.SetValue(target, new List<float>(map.Samples));
        return map;
    }

    public void ApplyHeightMapResolution(JsonElement el, object target, HeightMap map, Location here)
    {
        // A target without a public int field of this name has nothing to reconcile, which is not
        // an error.
        var field = target.GetType().GetField("resolution", BindingFlags.Instance | BindingFlags.Public);
        if (field is null || field.FieldType != typeof(int))
            return;
        var at = here with { Field = "resolution" };
        if (map.Width != map.Height)
        {
            _report.Error(at, $"height map \"{map.Name}\" is {map.Width} × {map.Height}; a terrain's map must be square");
            return;
        }
        // With no resolution in the JSON the map's width is used, provided it passes the field's
        // limits; otherwise the field stays as it was. A given resolution is read back from the
        // target, so the settings in el must have been applied before this call: 65 there with a
        // 129 × 129 map reports "is 65, but ...".
        if (!el.TryGetProperty("resolution", out _))
        {
            if (SettingLimits.Check(field, map.Width) is { } wanted)
                _report.Error(at, $"height map \"{map.Name}\" is {map.Width} × {map.Height}; expected {wanted}");
            else
                field.SetValue(target, map.Width);
        }
        else if ((int)field.GetValue(target)! != map.Width)
            _report.Error(at, $"is {field.GetValue(target)}, but height map \"{map.Name}\" is {map.Width} × {map.Height} (leave resolution out to take the map's)");
    }
}
