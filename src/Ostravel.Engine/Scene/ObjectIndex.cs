namespace Ostravel.Engine;

/// <summary>
/// Active objects by tag and by name, kept current on every tag, name and activation change, so
/// lookups never walk the scene. Each list keeps the order in which its objects became active.
/// Removal leaves a hole; a list is closed up when a lookup finds holes in it, or on removal once half of
/// it is holes, so each removal costs a constant amount on average and a list never holds more than
/// twice its objects, however long objects come and go without a lookup. A key whose last object
/// leaves is dropped.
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

        public int Live => Items.Count - Holes;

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
            if (Holes * 2 > Items.Count)
                Compacted();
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
            if (Items.Capacity > 16 && Items.Capacity > 4 * Items.Count)
                Items.Capacity = Math.Max(16, 2 * Items.Count);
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

    /// <summary>Keys in use and list slots held (objects plus holes), tags and names together.</summary>
    internal (int Keys, int Slots) Footprint =>
        (_byTag.Count + _byName.Count, _byTag.Values.Sum(b => b.Items.Capacity) + _byName.Values.Sum(b => b.Items.Capacity));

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
        RemoveFrom(_byTag, o.Tag, o);
        RemoveFrom(_byName, o.Name, o);
        Count--;
    }

    internal void Retagged(SceneObject o, string oldTag)
    {
        RemoveFrom(_byTag, oldTag, o);
        BucketOf(_byTag, o.Tag, byTag: true).Add(o);
    }

    internal void Renamed(SceneObject o, string oldName)
    {
        RemoveFrom(_byName, oldName, o);
        BucketOf(_byName, o.Name, byTag: false).Add(o);
    }

    private static void RemoveFrom(Dictionary<string, Bucket> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var bucket))
            return;
        bucket.Remove(o);
        if (bucket.Live == 0)
            map.Remove(key);
    }

    private static Bucket BucketOf(Dictionary<string, Bucket> map, string key, bool byTag)
    {
        if (!map.TryGetValue(key, out var bucket))
            map[key] = bucket = new Bucket(byTag);
        return bucket;
    }
}
