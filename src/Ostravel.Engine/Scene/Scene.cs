namespace Ostravel.Engine;

/// <summary>A loaded scene: its name and its top-level objects, in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    /// <summary>The object at a path of names from the top level ("Player/Camera"), active or not.</summary>
    public SceneObject? FindByPath(string path) => FindByPath(_roots, path);

    /// <summary>The object at a path of names whose first name is one of <paramref name="roots"/>.</summary>
    internal static SceneObject? FindByPath(IReadOnlyList<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName)
                continue;
            if (slash < 0)
                return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null)
                return found.Object;
        }
        return null;
    }
}
