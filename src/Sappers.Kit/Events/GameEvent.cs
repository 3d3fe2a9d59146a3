using Sappers.Engine;

namespace OrvoSystems;

/// <summary>A shared event channel: raisers and listeners hold the same asset and never each other.</summary>
public sealed class GameEvent
{
    public string name = "GameEvent";
    public readonly List<GameEventListener> listeners = new();

    /// <summary>Calls the listeners from the last registered to the first, re-reading the list at every step, so a listener may unregister itself while the event is raised.</summary>
    public void RaiseEvent(EventArgs? args = null)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            listeners[i].OnEventRaised(args ?? EventArgs.Empty);
        }
    }

    public void Register(GameEventListener listener) => listeners.Add(listener);
    public void Unregister(GameEventListener listener) => listeners.Remove(listener);
}

/// <summary>The scene-bound response of a listener; every raiser in this game passes an empty argument.</summary>
public sealed class MyResponseEvent : CallbackList<EventArgs> { }

/// <summary>Answers a channel with its response while enabled.</summary>
public sealed class GameEventListener : Component
{
    [Configured] public GameEvent gameEvent = null!;
    [Configured] public MyResponseEvent response = new();

    protected override void OnEnabled() => gameEvent.Register(this);
    protected override void OnDisabled() => gameEvent.Unregister(this);

    public void OnEventRaised(EventArgs args) => response.Invoke(args);
}
