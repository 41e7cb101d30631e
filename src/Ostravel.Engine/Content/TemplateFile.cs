using System.Text.Json;

namespace Ostravel.Engine.Content;

/// <summary>A template read from resources/ or templates/, with the JSON its root object is built from.</summary>
internal sealed class TemplateFile(Template template, JsonElement root, string file)
{
    public Template Template { get; } = template;
    public JsonElement Root { get; } = root;
    public string File { get; } = file;
    public TemplateState State { get; set; }
}
