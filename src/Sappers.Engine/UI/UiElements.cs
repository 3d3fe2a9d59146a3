using System.Numerics;

namespace Sappers.Engine;

/// <summary>The root of a UI layer: a portrait reference area of 1080 × 1920 units scaled to fit the window.</summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);
    /// <summary>Canvases draw in ascending order; the highest catches the pointer first.</summary>
    [Configured] public int sortOrder;

    /// <summary>Reference units to screen pixels: uniform scale and the offset of the reference area's bottom-left corner.</summary>
    public static (float scale, Vector2 offset) ScreenMapping(int screenWidth, int screenHeight)
    {
        float scale = MathF.Min(screenWidth / ReferenceSize.X, screenHeight / ReferenceSize.Y);
        var offset = new Vector2((screenWidth - ReferenceSize.X * scale) * 0.5f, (screenHeight - ReferenceSize.Y * scale) * 0.5f);
        return (scale, offset);
    }
}

/// <summary>
/// A rectangle of the UI: its pivot sits at <see cref="anchor"/> of the parent's rectangle plus <see cref="anchoredPosition"/>,
/// in reference units, y up. The node's local scale scales it and its children around the pivot.
/// </summary>
public sealed class UiRect : Component
{
    [Configured] public Vector2 anchor = new(0.5f, 0.5f);
    [Configured] public Vector2 pivot = new(0.5f, 0.5f);
    [Configured] public Vector2 anchoredPosition;
    [Configured] public Vector2 size = new(100, 100);
    /// <summary>Whether the pointer can land on this rectangle.</summary>
    [Configured] public bool raycastTarget;

    /// <summary>The mapping from this rect's local units (origin at its pivot) to canvas units: canvas = offset + scale * local.</summary>
    public (Vector2 scale, Vector2 offset) CanvasMapping()
    {
        var parentRect = Node.Parent?.SceneObject.GetComponent<UiRect>();
        Vector2 parentScale, parentOffset, parentSize, parentPivot;
        if (parentRect != null)
        {
            (parentScale, parentOffset) = parentRect.CanvasMapping();
            parentSize = parentRect.size;
            parentPivot = parentRect.pivot;
        }
        else
        {
            parentScale = Vector2.One;
            parentOffset = UiCanvas.ReferenceSize * 0.5f;
            parentSize = UiCanvas.ReferenceSize;
            parentPivot = new Vector2(0.5f, 0.5f);
        }
        var pivotInParent = (anchor - parentPivot) * parentSize + anchoredPosition;
        var s = Node.LocalScale;
        return (parentScale * new Vector2(s.X, s.Y), parentOffset + parentScale * pivotInParent);
    }

    /// <summary>Bottom-left corner and size in canvas units (size may be negative under a negative scale).</summary>
    public (Vector2 min, Vector2 size) CanvasRect()
    {
        var (scale, offset) = CanvasMapping();
        var min = offset + scale * (-pivot * size);
        return (min, scale * size);
    }

    public bool ContainsCanvasPoint(Vector2 p)
    {
        var (min, sz) = CanvasRect();
        var max = min + sz;
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && sz.X != 0 && sz.Y != 0;
    }
}

/// <summary>A screen's layer: its opacity, whether its elements react, and whether it catches the pointer.</summary>
public sealed class ScreenGroup : Component
{
    [Configured] public float alpha = 1f;
    [Configured] public bool interactable = true;
    [Configured] public bool blocksRaycasts = true;
    /// <summary>
    /// A screen that stands over the play (a menu, a dialog, a result) rather than beside it (the heads-up bar): while
    /// it shows, the host fades the world's labels out under it by its opacity, so nothing of the world reads through it.
    /// </summary>
    [Configured] public bool coversWorld;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in the UI, or in the world when the object has no <see cref="UiRect"/>.</summary>
public sealed class TextLabel : Component
{
    [Configured] public string text = "";
    [Configured] public float fontSize = 48f;
    [Configured] public Color color = Color.White;
    [Configured] public TextAlign align = TextAlign.Center;
    /// <summary>Set in the heavy display face the host keeps for titles, numbers and buttons, instead of the plain one.</summary>
    [Configured] public bool bold;
    /// <summary>Width of an outline around the letters, as a fraction of the letter height; 0 draws none.</summary>
    [Configured] public float outline;
    [Configured] public Color outlineColor = new(0.1f, 0.1f, 0.12f);
    /// <summary>
    /// In the world: the label lies on a face, in its node's plane (x right, y up), read from the node's back (−z), and
    /// what stands in front of it hides it; otherwise it faces the viewer over the world.
    /// </summary>
    [Configured] public bool onFace;
    /// <summary>In the world: a rounded pill of this colour behind the text; none while its alpha is 0.</summary>
    [Configured] public Color backdrop = new(0, 0, 0, 0);

    /// <summary>When the label last popped (game time, seconds); the host swells it briefly from then.</summary>
    public double PoppedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Asks the host for a short swell of the label, to mark a change.</summary>
    public void Pop() => PoppedAt = Runtime.Clock.TimeAsDouble;
}

/// <summary>An image made in code or decoded by the host.</summary>
public sealed class Sprite(Texture texture, string name)
{
    public Texture Texture { get; } = texture;
    public string Name { get; } = name;
}

/// <summary>A UI picture: a sprite tinted by <see cref="color"/>, or a plain rounded rectangle of that colour.</summary>
public sealed class UiImage : Component
{
    [Configured] public Sprite? sprite;
    [Configured] public Color color = Color.White;
    /// <summary>Corner radius in reference units for plain shapes.</summary>
    [Configured] public float cornerRadius;
    /// <summary>Outline width in reference units; 0 fills the rectangle.</summary>
    [Configured] public float outline;
    /// <summary>How far a soft shadow falls below a plain shape, in reference units; 0 casts none.</summary>
    [Configured] public float shadow;
}

/// <summary>A horizontal bar filled to <see cref="value"/> between 0 and 1.</summary>
public sealed class Slider : Component
{
    [Configured] public float value;
    [Configured] public Color fillColor = Color.White;
    [Configured] public Color backColor = new(0, 0, 0, 0.3f);
}

public readonly record struct PointerEvent(Vector2 screenPosition, Vector2 canvasPosition);

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>A control that runs its press listeners when the pointer goes down and up on it while it is interactable.</summary>
public sealed class Button : Component
{
    readonly CallbackList listeners = new();
    [Configured] public bool interactable = true;

    public void AddListener(Action a) => listeners.AddListener(a);
    public void RemoveListener(Action a) => listeners.RemoveListener(a);
    public int ListenerCount => listeners.Count;

    /// <summary>What a press does: every listener in the order added.</summary>
    public void Press() => listeners.Invoke();
}
