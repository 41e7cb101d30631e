namespace Ostravel.Engine;

/// <summary>
/// Active objects by tag and by name, kept current on every tag, name and activation change, so
/// lookups never walk the scene. Each list keeps the order in which its objects became active.
/// Removal leaves a hole that the next lookup of that key closes, so taking thousands of objects out
/// (a scene unloading) costs one pass per key, not one per object.
/// </summary>
public sealed class ObjectIndex
{
    private static readonly SceneObject[] None = [];
    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> _byName = new(StringComparer.Ordinal);

    private sealed class Bucket(bool byTag)
    {
        public readonly List<SceneObject> Items = [];
        public int Holes;

        public void Add(SceneObject o)
        {
            SetSlot(o, Items.Count);
            Items.Add(o);
        }

        public void Remove(SceneObject o)
        {
            int slot = byTag ? o.TagSlot : o.NameSlot;
            if (slot < 0)
                return;
            Items[slot] = null!;
            Holes++;
            SetSlot(o, -1);
        }

        public List<SceneObject> Compacted()
        {
            if (Holes == 0)
                return Items;
            int write = 0;
            for (int read = 0; read < Items.Count; read++)
            {
                var o = Items[read];
                if (o is null)
                    continue;
                SetSlot(o, write);
                Items[write++] = o;
            }
            Items.RemoveRange(write, Items.Count - write);
            Holes = 0;
            return Items;
        }

        private void SetSlot(SceneObject o, int slot)
        {
            if (byTag)
                o.TagSlot = slot;
            else
                o.NameSlot = slot;
        }
    }

    public int Count { get; private set; }

    /// <summary>The live list of active objects with this tag. Do not change activation while iterating it;
    /// <see cref="CopyWithTag"/> gives a copy that may be walked while objects come and go.</summary>
    public IReadOnlyList<SceneObject> WithTag(string tag) => _byTag.TryGetValue(tag, out var b) ? b.Compacted() : None;

    public SceneObject? FirstWithTag(string tag) => First(_byTag, tag);

    public SceneObject? FirstNamed(string name) => First(_byName, name);

    public IReadOnlyList<SceneObject> Named(string name) => _byName.TryGetValue(name, out var b) ? b.Compacted() : None;

    /// <summary>Copies the active objects with this tag into <paramref name="results"/> (cleared first).</summary>
    public void CopyWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (_byTag.TryGetValue(tag, out var b))
            results.AddRange(b.Compacted());
    }

    private static SceneObject? First(Dictionary<string, Bucket> map, string key)
    {
        if (!map.TryGetValue(key, out var b))
            return null;
        var items = b.Compacted();
        return items.Count > 0 ? items[0] : null;
    }

    internal void Add(SceneObject o)
    {
        BucketOf(_byTag, o.Tag, byTag: true).Add(o);
        BucketOf(_byName, o.Name, byTag: false).Add(o);
        Count++;
    }

    internal void Remove(SceneObject o)
    {
        BucketOf(_byTag, o.Tag, byTag: true).Remove(o);
        BucketOf(_byName, o.Name, byTag: false).Remove(o);
        Count--;
    }

    internal void Retagged(SceneObject o, string oldTag)
    {
        BucketOf(_byTag, oldTag, byTag: true).Remove(o);
        BucketOf(_byTag, o.Tag, byTag: true).Add(o);
    }

    internal void Renamed(SceneObject o, string oldName)
    {
        BucketOf(_byName, oldName, byTag: false).Remove(o);
        BucketOf(_byName, o.Name, byTag: false).Add(o);
    }

    private static Bucket BucketOf(Dictionary<string, Bucket> map, string key, bool byTag)
    {
        if (!map.TryGetValue(key, out var bucket))
            map[key] = bucket = new Bucket(byTag);
        return bucket;
    }
}
