using System.Numerics;

namespace Sappers.Engine;

public enum Ease { Linear, Spring, OutQuad, InOutSine }

/// <summary>A running tween or delayed call; its easing can be set after it was started.</summary>
public sealed class Tween
{
    internal SceneObject? owner;
    internal double startTime, duration;
    internal Ease ease = Ease.Linear;
    internal Action<float>? apply;
    internal Action? onComplete;
    internal bool done;
    /// <summary>A delayed call's: nobody holds it, so the tweener takes it back once done and uses it again.</summary>
    internal bool reusable;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public bool IsDone => done;
    public void Kill() => done = true;
}

/// <summary>Tweens and delayed calls on game time, updated once per frame after the timed sequences.</summary>
public sealed class Tweener
{
    readonly Clock clock;
    /// <summary>Room for the tweens and cooldowns of a level's usual fight, so that they do not grow it in play; a big fight grows them by doubling.</summary>
    const int Reserved = 256;
    readonly List<Tween> active = new(Reserved);
    /// <summary>
    /// Delayed calls that are done, to be used again: every hit of a fight asks for one (an attack's cooldown), and a
    /// crowd of thousands fighting would otherwise make thousands of tweens a second.
    /// </summary>
    readonly Stack<Tween> spareCalls = new(Reserved);

    internal Tweener(Clock clock) => this.clock = clock;

    public int Count => active.Count;

    public Tween MoveAnchored(UiRect rect, Vector2 target, float duration)
    {
        var from = rect.anchoredPosition;
        return Add(rect.SceneObject, duration, t => rect.anchoredPosition = Vector2.Lerp(from, target, t));
    }

    public Tween Scale(SceneNode node, Vector3 target, float duration)
    {
        var from = node.LocalScale;
        return Add(node.SceneObject, duration, t => node.LocalScale = Vector3.Lerp(from, target, t));
    }

    public Tween MoveLocalY(SceneNode node, float y, float duration)
    {
        float from = node.LocalPosition.Y;
        return Add(node.SceneObject, duration, t => { var p = node.LocalPosition; p.Y = from + (y - from) * t; node.LocalPosition = p; });
    }

    /// <summary>Runs <paramref name="action"/> at the first frame in which <paramref name="seconds"/> of game time have passed, unless <paramref name="owner"/> has been destroyed by then.</summary>
    public void DelayedCall(float seconds, Action action, SceneObject? owner)
    {
        var tw = spareCalls.Count > 0 ? spareCalls.Pop() : new Tween { reusable = true };
        (tw.owner, tw.startTime, tw.duration, tw.onComplete, tw.done) = (owner, clock.TimeAsDouble, seconds, action, false);
        active.Add(tw);
    }

    Tween Add(SceneObject? owner, float duration, Action<float>? apply)
    {
        var tw = new Tween { owner = owner, startTime = clock.TimeAsDouble, duration = duration, apply = apply };
        active.Add(tw);
        return tw;
    }

    internal void Update()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var tw = active[i];
            if (tw.done) continue;
            if (tw.owner != null && tw.owner.IsDestroyed) { tw.done = true; continue; }
            double elapsed = clock.TimeAsDouble - tw.startTime;
            float t = tw.duration <= 0 ? 1f : (float)Math.Min(1.0, elapsed / tw.duration);
            if (elapsed >= tw.duration - 1e-9) t = 1f;
            tw.apply?.Invoke(Evaluate(tw.ease, t));
            if (t >= 1f)
            {
                tw.done = true;
                tw.onComplete?.Invoke();
            }
        }
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var tw = active[i];
            if (!tw.done) active[kept++] = tw;
            else if (tw.reusable)
            {
                (tw.owner, tw.onComplete) = (null, null);
                spareCalls.Push(tw);
            }
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    internal void Clear() => active.Clear();

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Spring => Spring(t),
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        _ => t,
    };

    /// <summary>Overshoots the target by about 10 % and settles back on it.</summary>
    static float Spring(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }
}
