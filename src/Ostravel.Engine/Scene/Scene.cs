namespace Ostravel.Engine;

/// <summary>
/// A loaded scene: its name and its top-level objects, in order. Taking a root out leaves a hole that is
/// closed before the list is next read, or at once when half of it is holes, so destroying one of many
/// top-level objects (a bullet in a large scene) costs a constant amount, not a search of the list.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject?> _roots = [];
    private int _holes;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => Compacted();

    internal void AddRoot(SceneObject o)
    {
        o.RootSlot = _roots.Count;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int slot = o.RootSlot;
        if (slot < 0 || slot >= _roots.Count || !ReferenceEquals(_roots[slot], o))
            return;
        _roots[slot] = null;
        o.RootSlot = -1;
        _holes++;
        if (_holes * 2 > _roots.Count)
            Compacted();
    }

    internal int IndexOfRoot(SceneObject o)
    {
        Compacted();
        return o.RootSlot >= 0 && o.RootSlot < _roots.Count && ReferenceEquals(_roots[o.RootSlot], o) ? o.RootSlot : -1;
    }

    private List<SceneObject> Compacted()
    {
        if (_holes > 0)
        {
            int write = 0;
            for (int read = 0; read < _roots.Count; read++)
            {
                if (_roots[read] is not { } o)
                    continue;
                o.RootSlot = write;
                _roots[write++] = o;
            }
            _roots.RemoveRange(write, _roots.Count - write);
            _holes = 0;
        }
        // No holes are left, so the list holds no nulls.
        return _roots!;
    }

    /// <summary>The object at a path of names from the top level ("Player/Camera"), active or not.</summary>
    public SceneObject? FindByPath(string path) => FindByPath(Compacted(), path);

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
