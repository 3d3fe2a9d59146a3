using Sappers.Engine;

namespace OrvoSystems;

/// <summary>Debug input, only in a game started for debugging: a click raises one channel, otherwise Space raises the other.</summary>
public sealed class Tester : Component
{
    [Configured] public GameEvent levelCompleteEvent = null!;
    [Configured] public GameEvent clickEvent = null!;

    protected override void OnFrame()
    {
        if (!Runtime.DebugInputs) return;
        if (Runtime.Input.PointerDown) clickEvent.RaiseEvent();
        else if (Runtime.Input.KeyDown(Key.Space)) levelCompleteEvent.RaiseEvent();
    }
}
