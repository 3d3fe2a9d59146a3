using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// Sends the pointer to the UI: down and up events to the topmost element under the pointer (and up to its first
/// ancestor that handles them), and a press to a button when the pointer goes down and up on it.
/// </summary>
public sealed class UiSystem
{
    readonly Runtime runtime;
    readonly List<UiCanvas> canvases = new();
    readonly List<UiRect> rects = new();
    readonly List<IPointerDownHandler> downHandlers = new();
    readonly List<IPointerUpHandler> upHandlers = new();
    SceneObject? pressed;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The object under the pointer when it last went down, while it is held.</summary>
    public SceneObject? Pressed => pressed;

    /// <summary>
    /// True from a press that landed on an element until the next press: that touch belongs to the interface, also
    /// once its screen has gone (a tap on PLAY is no touch on the world behind it).
    /// </summary>
    public bool TouchOnUi { get; private set; }

    /// <summary>True when the pointer is over an element that catches it.</summary>
    public bool IsPointerOverUi(Vector2 screen) => HitTest(screen) != null;

    internal void DispatchPointer(InputState input)
    {
        if (input.PointerDown)
        {
            pressed = HitTest(input.PointerPosition);
            TouchOnUi = pressed != null;
            if (pressed != null) SendDown(pressed, Event(input.PointerPosition));
        }
        if (input.PointerUp && pressed != null)
        {
            var target = pressed;
            pressed = null;
            if (target.IsDestroyed) return;
            var e = Event(input.PointerPosition);
            SendUp(target, e);
            var hit = HitTest(input.PointerPosition);
            var button = FindButton(target);
            if (button != null && hit != null && IsSelfOrDescendant(hit, button.SceneObject) && IsInteractable(button))
                button.Press();
        }
    }

    PointerEvent Event(Vector2 screen) => new(screen, ScreenToCanvas(screen));

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var (scale, offset) = UiCanvas.ScreenMapping(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);
        return (screen - offset) / scale;
    }

    /// <summary>The topmost active element under a screen point whose groups all catch the pointer.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        var p = ScreenToCanvas(screen);
        canvases.Clear();
        runtime.Scene.FindObjectsOfType(canvases);
        canvases.Sort(static (a, b) => a.sortOrder.CompareTo(b.sortOrder));
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            rects.Clear();
            canvases[c].SceneObject.GetComponentsInChildren(rects, includeInactive: false);
            for (int i = rects.Count - 1; i >= 0; i--)
            {
                var r = rects[i];
                if (!r.raycastTarget || !r.IsActiveAndEnabled || !CatchesPointer(r.SceneObject)) continue;
                if (r.ContainsCanvasPoint(p)) return r.SceneObject;
            }
        }
        return null;
    }

    static bool CatchesPointer(SceneObject o)
    {
        for (var n = o.Node; n != null; n = n.Parent)
        {
            var g = n.SceneObject.GetComponent<ScreenGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.blocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>A button reacts when it and every group above it are interactable.</summary>
    public static bool IsInteractable(Button b)
    {
        if (!b.interactable || !b.IsActiveAndEnabled) return false;
        for (var n = b.Node; n != null; n = n.Parent)
        {
            var g = n.SceneObject.GetComponent<ScreenGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.interactable) return false;
        }
        return true;
    }

    static Button? FindButton(SceneObject o)
    {
        for (var n = o.Node; n != null; n = n.Parent)
        {
            var b = n.SceneObject.GetComponent<Button>();
            if (b != null) return b;
        }
        return null;
    }

    static bool IsSelfOrDescendant(SceneObject o, SceneObject ancestor)
    {
        for (var n = o.Node; n != null; n = n.Parent)
            if (n.SceneObject == ancestor) return true;
        return false;
    }

    void SendDown(SceneObject target, PointerEvent e)
    {
        foreach (var h in Handlers(target, downHandlers)) h.OnPointerDown(e);
    }

    void SendUp(SceneObject target, PointerEvent e)
    {
        foreach (var h in Handlers(target, upHandlers)) h.OnPointerUp(e);
    }

    /// <summary>The enabled handlers of the target or, failing that, of its nearest ancestor that has some, in <paramref name="scratch"/>.</summary>
    static List<T> Handlers<T>(SceneObject target, List<T> scratch) where T : class
    {
        for (var n = target.Node; n != null; n = n.Parent)
        {
            scratch.Clear();
            n.SceneObject.GetComponents(scratch);
            if (scratch.Count == 0) continue;
            scratch.RemoveAll(static h => h is not Component { IsActiveAndEnabled: true });
            return scratch;
        }
        scratch.Clear();
        return scratch;
    }
}
