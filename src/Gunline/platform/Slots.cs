namespace Gunline.Platform;

/// <summary>Engine lists whose items remember their index, so leaving costs the same however long the list is.</summary>
internal static class Slots
{
    /// <summary>Removes the item at its remembered slot by moving the last one into it (its slot then set to -1); false when it was not there.</summary>
    public static bool SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return false;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        setIndex(item, -1);
        return true;
    }
}
