namespace OrvoSystems;

/// <summary>
/// A callback list whose entries are set in the scene data (which button or listener calls which operation).
/// Invoking calls the entries in the order they were added; an empty list does nothing.
/// </summary>
public class SceneCallbackList<T>
{
    readonly List<Action<T>> entries = new();

    public int Count => entries.Count;
    public void AddListener(Action<T> a) => entries.Add(a);
    public void RemoveListener(Action<T> a) { int i = entries.LastIndexOf(a); if (i >= 0) entries.RemoveAt(i); }

    public void Invoke(T arg)
    {
        for (int i = 0; i < entries.Count; i++) entries[i](arg);
    }
}

/// <summary>A scene-bound callback list without arguments.</summary>
public class SceneCallbackList
{
    readonly SceneCallbackList<bool> inner = new();
    readonly Dictionary<Action, Action<bool>> wrappers = new();

    public int Count => inner.Count;

    public void AddListener(Action a)
    {
        Action<bool> w = _ => a();
        wrappers[a] = w;
        inner.AddListener(w);
    }

    public void RemoveListener(Action a)
    {
        if (wrappers.Remove(a, out var w)) inner.RemoveListener(w);
    }

    public void Invoke() => inner.Invoke(true);
}
