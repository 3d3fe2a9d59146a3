namespace Sappers.Engine;

/// <summary>
/// A list whose members know their place in it, for the scene's registries. Removing a member leaves a hole, in
/// constant time; the holes are closed, keeping the members' order, once they are a quarter of the list, so a crowd
/// that loses soldiers every frame pays a constant share per loss and walks its registries in creation order.
/// Holes read as null. Closing only happens when asked, at a point of the frame where nobody walks the list.
/// </summary>
sealed class SlotList<T> where T : class
{
    readonly Action<T, int> setSlot;
    T?[] items = new T?[16];
    int count, holes;

    public SlotList(Action<T, int> setSlot) => this.setSlot = setSlot;

    /// <summary>Members and holes.</summary>
    public int Count => count;
    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = item;
        setSlot(item, count);
        count++;
    }

    /// <summary>Takes <paramref name="item"/> out of <paramref name="slot"/>, its place as last told; it is then told -1.</summary>
    public void Remove(T item, int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        setSlot(item, -1);
        holes++;
    }

    /// <summary>Closes the holes when they have grown to a quarter of the list; true when it did.</summary>
    public bool CloseHolesIfMany()
    {
        if (holes == 0 || holes * 4 < count) return false;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            items[w] = item;
            setSlot(item, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
        return true;
    }
}
