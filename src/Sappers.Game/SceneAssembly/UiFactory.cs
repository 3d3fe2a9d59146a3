using System.Numerics;
using Sappers.Engine;

/// <summary>Builds UI objects for the screens: rectangles, panels, labels and buttons in reference units.</summary>
static class UiFactory
{
    public static SceneObject Rect(string name, SceneNode parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.anchor = anchor;
        r.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.anchoredPosition = position;
        r.size = size;
        return o;
    }

    /// <summary>A rectangle that covers its parent.</summary>
    public static SceneObject Fill(string name, SceneNode parent, Vector2 parentSize) =>
        Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, parentSize);

    public static UiImage Panel(string name, SceneNode parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0, bool catchesPointer = false)
    {
        var o = Rect(name, parent, anchor, position, size);
        o.GetComponent<UiRect>()!.raycastTarget = catchesPointer;
        var img = o.AddComponent<UiImage>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static TextLabel Label(string name, SceneNode parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = Rect(name, parent, anchor, position, size);
        var t = o.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.align = align;
        t.bold = bold;
        return t;
    }

    /// <summary>
    /// A rounded button with a centred caption; <paramref name="onPress"/> is its press listener. It shrinks while
    /// pressed as <see cref="GivePressFeedback"/> sets once its screen is built.
    /// </summary>
    /// <summary>Sets how every button built here under <paramref name="root"/> reacts to a press.</summary>
    public static void GivePressFeedback(SceneObject root, PressFeedback press)
    {
        var feedbacks = new List<OrvoSystems.AnimatedElement>();
        root.GetComponentsInChildren(feedbacks, includeInactive: true);
        foreach (var f in feedbacks)
        {
            f.duration = press.duration;
            f.tweenType = press.ease;
        }
    }

    /// <summary>Gives every rounded shape under <paramref name="root"/> (buttons, badges, ribbons, panels) a soft shadow.</summary>
    public static void GiveShadows(SceneObject root, float shadow)
    {
        var images = new List<UiImage>();
        root.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images)
            if (image.sprite == null && image.cornerRadius > 0 && image.outline <= 0) image.shadow = shadow;
    }

    public static Button Button(string name, SceneNode parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Color captionColor, float fontSize, Action onPress)
    {
        var img = Panel(name, parent, anchor, position, size, color, cornerRadius: size.Y * 0.3f, catchesPointer: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.AddListener(onPress);
        img.SceneObject.AddComponent<OrvoSystems.AnimatedElement>();
        if (caption.Length > 0)
            Label("Caption", img.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, captionColor, bold: true);
        return b;
    }

    /// <summary>
    /// A full-screen layer with its screen group, as every game screen is. It starts hidden: the state machine shows
    /// one before the first frame, and nothing may show through before that (a scene reloaded under an open ad). A
    /// screen covers the world's labels while it shows, except the heads-up bar of play (<paramref name="coversWorld"/> false).
    /// </summary>
    public static ScreenGroup Screen(string name, SceneNode canvas, bool coversWorld = true)
    {
        var o = Fill(name, canvas, UiCanvas.ReferenceSize);
        var group = o.AddComponent<ScreenGroup>();
        group.coversWorld = coversWorld;
        OrvoSystems.Utils.DisableCG(group);
        return group;
    }

    /// <summary>
    /// A dialog's solid backdrop, centred on its screen at <paramref name="position"/>: what stands on it reads the same
    /// whatever lies behind, edged with a faint rim so that it stands off a dark shade.
    /// </summary>
    public static UiImage Dialog(string name, SceneNode screen, Vector2 position, Vector2 size, Palette p)
    {
        var panel = Panel(name, screen, new Vector2(0.5f, 0.5f), position, size, p.dialog, cornerRadius: DialogCorner, catchesPointer: true);
        Panel("Rim", panel.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, size, p.dialogRim, cornerRadius: DialogCorner).outline = DialogRim;
        return panel;
    }

    const float DialogCorner = 48, DialogRim = 6;
}
