using System.Runtime.CompilerServices;

namespace Ostravel.Engine;

/// <summary>
/// A dense list of behaviours that take one kind of call. Removal during a pass leaves a hole that
/// the next compaction closes, so a pass never skips or repeats a behaviour; additions during a pass
/// wait for the next one; the order of addition is kept. The renderer's <see cref="Rendering.SlotList{T}"/>
/// fills a gap with its last item at once instead, which is only safe because nothing changes it while it is walked.
/// </summary>
internal sealed class CallList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _cursor;

    // The array a pass is walking. An addition during the pass may replace _items with a larger copy; a
    // removal then clears the slot in both, so the pass never calls a behaviour switched off before its turn.
    private Behaviour?[]? _passItems;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        setSlot(b, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0)
            return;
        _items[slot] = null;
        if (_passItems is not null && slot < _passItems.Length)
            _passItems[slot] = null;
        setSlot(b, -1);
        _holes++;
    }

    /// <summary>Makes the call of <typeparamref name="TCall"/> on every behaviour present when the pass began.
    /// The call is a type argument, not a delegate, so the JIT emits a direct virtual call per item.</summary>
    public void Run<TCall>(World world) where TCall : struct, IBehaviourCall
    {
        int end = _count;
        _cursor = 0;
        while (_cursor < end)
        {
            // The handler sits outside the loop, which lives in a method of its own, so the loop keeps its
            // index in a register; the cursor tells the handler which behaviour failed.
            try
            {
                RunFrom<TCall>(end);
            }
            catch (Exception e)
            {
                // The failing behaviour may have switched itself off before it threw: its slot is empty then.
                var failed = (_passItems ?? _items)[_cursor];
                if (failed is not null)
                    world.ReportException(failed, e);
                else
                    world.Log.LogError($"A behaviour failed after switching itself off: {e.GetType().Name}: {e.Message}");
                _cursor++;
            }
        }
        _passItems = null;
        if (_holes > 0)
            Compact();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunFrom<TCall>(int end) where TCall : struct, IBehaviourCall
    {
        var items = _passItems = _items;
        for (int i = _cursor; i < end; i++)
        {
            var b = items[i];
            if (b is null)
                continue;
            _cursor = i;
            TCall.Invoke(b);
        }
        _cursor = end;
        _passItems = null;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
                continue;
            setSlot(b, write);
            _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
