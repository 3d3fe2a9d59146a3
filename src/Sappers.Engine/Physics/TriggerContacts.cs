using System.Runtime.InteropServices;

namespace Sappers.Engine;

/// <summary>
/// Which trigger pairs touch in a step, and which of them did not touch in the step before: those contacts begin.
/// Pairs are keyed by the colliders' contact ids, so a collider that left the simulation and came back starts afresh.
/// Recording may run on the solver's worker threads; reporting runs on the main thread after the step.
/// </summary>
sealed class TriggerContacts
{
    readonly object recordGate = new();
    List<long> touching = new();
    List<long> touchedBefore = new();
    readonly List<long> begun = new();

    public void Record(Collider a, Collider b)
    {
        int lo = Math.Min(a.contactId, b.contactId), hi = Math.Max(a.contactId, b.contactId);
        long key = ((long)lo << 32) | (uint)hi;
        lock (recordGate) touching.Add(key);
    }

    /// <summary>
    /// Tells both objects of every pair that began touching, the older collider's object first, pairs in the order of
    /// their colliders' entry into the simulation. A collider taken out by an earlier report gets no further ones.
    /// </summary>
    public void ReportBegun(Func<int, Collider?> colliderOf)
    {
        var now = CollectionsMarshal.AsSpan(touching);
        now.Sort();
        begun.Clear();
        var before = CollectionsMarshal.AsSpan(touchedBefore);
        int j = 0;
        long last = long.MinValue;
        foreach (long key in now)
        {
            if (key == last) continue;
            last = key;
            while (j < before.Length && before[j] < key) j++;
            if (j < before.Length && before[j] == key) continue;
            begun.Add(key);
        }
        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();
        foreach (long key in begun)
        {
            var a = colliderOf((int)(key >> 32));
            var b = colliderOf((int)(uint)key);
            if (a == null || b == null) continue;
            a.SceneObject.SendTriggerBegin(b);
            if (a.IsInSimulation && b.IsInSimulation) b.SceneObject.SendTriggerBegin(a);
        }
        begun.Clear();
    }

    public void Clear()
    {
        touching.Clear();
        touchedBefore.Clear();
        begun.Clear();
    }
}
