namespace Kelvorn.Engine.Scene;

/// <summary>
/// An ordered list of behaviours for one kind of call. Removal leaves a hole that is closed after the
/// pass, so the order stays stable and iteration never allocates.
/// </summary>
internal sealed class BehaviourList
{
    public delegate ref int SlotOf(Behaviour b);

    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _iterating;
    private readonly SlotOf _slot;

    public BehaviourList(SlotOf slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>Calls each behaviour present when the pass began, skipping those removed or being destroyed.</summary>
    public void ForEach(Action<Behaviour> call, Action<Behaviour, Exception> onError)
    {
        _iterating++;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null || b.IsDestroyRequested) continue;
                try { call(b); }
                catch (Exception ex) { onError(b, ex); }
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (w != r)
            {
                _items[w] = b;
                _slot(b) = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
