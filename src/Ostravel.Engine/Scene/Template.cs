namespace Ostravel.Engine;

/// <summary>
/// An object template: a prototype tree of objects with behaviours and their settings. Instantiating it
/// makes fresh objects and behaviours with the same settings; references between objects of the tree
/// point at the matching copies.
/// </summary>
public sealed class Template
{
    public Template(string name, SceneObject root)
    {
        if (!root.IsPrototype)
            throw new ArgumentException($"Template \"{name}\" needs a prototype root, not a live object.", nameof(root));
        Name = name;
        Root = root;
    }

    /// <summary>A template with an empty root of the same name, to be filled in code.</summary>
    public Template(string name) : this(name, new SceneObject(name)) { }

    public string Name { get; }
    public SceneObject Root { get; internal set; }

    /// <summary>Where the content found it, for error messages.</summary>
    public string Source { get; init; } = "";

    public override string ToString() => $"template \"{Name}\"";
}
