namespace Gunline.Platform.Physics;

/// <summary>
/// Set of non-zero pair keys, open addressing with a mixed hash: pair keys are built from small
/// consecutive ids, which the default hash of a long folds into heavy collisions.
/// </summary>
internal sealed class PairSet
{
    long[] _slots = new long[1024];
    int _count;

    public bool Contains(long key)
    {
        int mask = _slots.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            long s = _slots[i];
            if (s == key) return true;
            if (s == 0) return false;
        }
    }

    /// <summary>False when the key was already there.</summary>
    public bool Add(long key)
    {
        if ((_count + 1) * 2 > _slots.Length) Grow();
        int mask = _slots.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            long s = _slots[i];
            if (s == key) return false;
            if (s == 0) { _slots[i] = key; _count++; return true; }
        }
    }

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_slots);
        _count = 0;
    }

    static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    void Grow()
    {
        var old = _slots;
        _slots = new long[old.Length * 2];
        _count = 0;
        foreach (long k in old) if (k != 0) Add(k);
    }
}
