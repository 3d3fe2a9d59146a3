namespace Sappers.Engine;

/// <summary>
/// An ordered list of callbacks, class-wide or on one object. Adding appends; removing takes out the last identical
/// binding (same target, same method); invoking calls every entry present when the call began, in the order added,
/// also when an entry removes itself or another during the call; an empty list does nothing. Once the list has grown,
/// adding, removing and invoking allocate nothing.
/// <para>
/// Every soldier listens for the level's completion from its creation to its destruction, and the crowd runs to
/// thousands: a removed entry is only marked, and taken out with the others in one pass once they are half the list;
/// a long list keeps an index from each callback to its last entry, so that removing finds its entry at once.
/// </para>
/// </summary>
public abstract class CallbackListCore<TCallback> where TCallback : Delegate
{
    /// <summary>From this many entries on, a list indexes them.</summary>
    const int IndexFrom = 32;
    /// <summary>Marks an entry removed while no call ran: no call reaches it.</summary>
    const long Gone = -1;

    TCallback?[] entries = Array.Empty<TCallback?>();
    /// <summary>0 for a live entry; <see cref="Gone"/>, or for one removed while calls ran, the stamp of the newest call then running.</summary>
    long[] removedAt = Array.Empty<long>();
    /// <summary>With the index: the entry before this one with the identical callback, or -1.</summary>
    int[] previousSame = Array.Empty<int>();
    Dictionary<TCallback, int>? lastEntryOf;
    int count, removed, depth;
    long stamp;

    /// <summary>Entries that later calls will reach.</summary>
    public int Count => count - removed;

    public void AddListener(TCallback callback)
    {
        if (count == entries.Length)
        {
            if (depth == 0 && removed > 0 && removed * 4 >= count) Compact();
            else Grow();
        }
        entries[count] = callback;
        removedAt[count] = 0;
        if (lastEntryOf != null) Index(count);
        count++;
        if (lastEntryOf == null && count >= IndexFrom) BuildIndex();
    }

    public void RemoveListener(TCallback callback)
    {
        int i = LastEntryOf(callback);
        if (i < 0) return;
        if (lastEntryOf != null)
        {
            if (previousSame[i] >= 0) lastEntryOf[callback] = previousSame[i];
            else lastEntryOf.Remove(callback);
        }
        removedAt[i] = depth > 0 ? stamp : Gone;
        if (depth == 0) entries[i] = null;
        removed++;
        if (depth == 0 && removed > count / 2) Compact();
    }

    int LastEntryOf(TCallback callback)
    {
        if (lastEntryOf != null) return lastEntryOf.TryGetValue(callback, out int at) ? at : -1;
        for (int i = count - 1; i >= 0; i--)
            if (removedAt[i] == 0 && entries[i]!.Equals(callback)) return i;
        return -1;
    }

    /// <summary>Forgets every entry, as a fresh process starts with none.</summary>
    public void Clear()
    {
        if (depth > 0)
        {
            for (int i = 0; i < count; i++)
                if (removedAt[i] == 0) { removedAt[i] = stamp; removed++; }
            lastEntryOf?.Clear();
            return;
        }
        Array.Clear(entries, 0, count);
        count = 0;
        removed = 0;
        lastEntryOf?.Clear();
    }

    /// <summary>Starts a call: how many entries it covers and its stamp.</summary>
    protected int BeginCall(out long callStamp)
    {
        depth++;
        callStamp = ++stamp;
        return count;
    }

    /// <summary>The entry at <paramref name="i"/> when the call with <paramref name="callStamp"/> still reaches it, else null.</summary>
    protected TCallback? EntryFor(int i, long callStamp) => removedAt[i] == 0 || removedAt[i] >= callStamp ? entries[i] : null;

    protected void EndCall()
    {
        if (--depth == 0 && removed > count / 2) Compact();
    }

    void Grow()
    {
        int size = Math.Max(4, entries.Length * 2);
        Array.Resize(ref entries, size);
        Array.Resize(ref removedAt, size);
        if (lastEntryOf != null) Array.Resize(ref previousSame, size);
    }

    void Index(int i)
    {
        var callback = entries[i]!;
        previousSame[i] = lastEntryOf!.TryGetValue(callback, out int before) ? before : -1;
        lastEntryOf[callback] = i;
    }

    void BuildIndex()
    {
        lastEntryOf = new Dictionary<TCallback, int>(entries.Length);
        previousSame = new int[entries.Length];
        for (int i = 0; i < count; i++)
            if (removedAt[i] == 0) Index(i);
    }

    /// <summary>Takes the removed entries out, keeping the order of the others.</summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (removedAt[r] != 0) continue;
            entries[w] = entries[r];
            removedAt[w] = 0;
            w++;
        }
        Array.Clear(entries, w, count - w);
        count = w;
        removed = 0;
        if (lastEntryOf == null) return;
        lastEntryOf.Clear();
        for (int i = 0; i < count; i++) Index(i);
    }
}

/// <summary>A callback list without arguments.</summary>
public class CallbackList : CallbackListCore<Action>
{
    public void Invoke()
    {
        int n = BeginCall(out long callStamp);
        try
        {
            for (int i = 0; i < n; i++) EntryFor(i, callStamp)?.Invoke();
        }
        finally { EndCall(); }
    }
}

/// <summary>A callback list whose callbacks take one argument.</summary>
public class CallbackList<T> : CallbackListCore<Action<T>>
{
    public void Invoke(T arg)
    {
        int n = BeginCall(out long callStamp);
        try
        {
            for (int i = 0; i < n; i++) EntryFor(i, callStamp)?.Invoke(arg);
        }
        finally { EndCall(); }
    }
}

/// <summary>A callback list whose callbacks take three arguments.</summary>
public class CallbackList<T1, T2, T3> : CallbackListCore<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        int n = BeginCall(out long callStamp);
        try
        {
            for (int i = 0; i < n; i++) EntryFor(i, callStamp)?.Invoke(arg1, arg2, arg3);
        }
        finally { EndCall(); }
    }
}
