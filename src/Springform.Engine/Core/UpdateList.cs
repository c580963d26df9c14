using System.Diagnostics;

namespace Springform.Engine;

/// <summary>
/// Components in registration order. Only destroyed components leave, and they leave in one sweep
/// between passes (a search per removal would make unloading a big scene quadratic); until then a
/// pass skips them as inactive. A pass never runs over a list that changes under it; additions
/// during a pass wait for the next one.
/// </summary>
internal sealed class UpdateList
{
    private Component?[] _items = new Component?[64];
    private int _removed;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    /// <summary>The backing array; entries at Count and beyond are null.</summary>
    public Component?[] Items => _items;

    public void Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }

    /// <summary>Notes that a destroyed component is to leave at the next <see cref="Compact"/>.</summary>
    public void Remove(Component c)
    {
        Debug.Assert(c.IsDestroyed, "Only destroyed components leave the update lists.");
        _removed++;
    }

    public void Compact()
    {
        if (_removed == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            Component? c = _items[r];
            if (c is not null && !c.IsDestroyed) _items[w++] = c;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _removed = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _removed = 0;
    }
}
