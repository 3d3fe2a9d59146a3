namespace Sappers.Engine;

/// <summary>
/// An ordered list of callbacks, class-wide or on one object. Adding appends; removing takes out the last identical
/// binding (same target, same method); invoking calls every entry present when the call began, in the order added,
/// also when an entry removes itself or another during the call (an entry removed then is taken out once the call
/// ends); an empty list does nothing. Once the list has grown, adding, removing and invoking allocate nothing: every
/// soldier subscribes to the level's completion and a gate copies hundreds of them in one step.
/// </summary>
public abstract class CallbackListCore<TCallback> where TCallback : Delegate
{
    TCallback?[] entries = Array.Empty<TCallback?>();
    /// <summary>0 for a live entry; for one removed while calls ran, the stamp of the newest call then running.</summary>
    long[] removedAt = Array.Empty<long>();
    int count, removedDuringCalls, depth;
    long stamp;

    /// <summary>Entries that later calls will reach.</summary>
    public int Count => count - removedDuringCalls;

    public void AddListener(TCallback callback)
    {
        if (count == entries.Length) Grow();
        entries[count] = callback;
        removedAt[count] = 0;
        count++;
    }

    public void RemoveListener(TCallback callback)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (removedAt[i] != 0 || !entries[i]!.Equals(callback)) continue;
            if (depth > 0) { removedAt[i] = stamp; removedDuringCalls++; }
            else RemoveAt(i);
            return;
        }
    }

    /// <summary>Forgets every entry, as a fresh process starts with none.</summary>
    public void Clear()
    {
        if (depth > 0)
        {
            for (int i = 0; i < count; i++)
                if (removedAt[i] == 0) { removedAt[i] = stamp; removedDuringCalls++; }
            return;
        }
        Array.Clear(entries, 0, count);
        count = 0;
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
        if (--depth == 0 && removedDuringCalls > 0) Compact();
    }

    void Grow()
    {
        int size = Math.Max(4, entries.Length * 2);
        Array.Resize(ref entries, size);
        Array.Resize(ref removedAt, size);
    }

    void RemoveAt(int i)
    {
        count--;
        Array.Copy(entries, i + 1, entries, i, count - i);
        Array.Copy(removedAt, i + 1, removedAt, i, count - i);
        entries[count] = null;
    }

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
        removedDuringCalls = 0;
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
