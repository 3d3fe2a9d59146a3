using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Sappers.Desktop;

/// <summary>
/// One button of the editor's toolbar: what it says, the key that does the same, and whether it is lit. A half-width
/// button shares its row with the half-width button next to it.
/// </summary>
sealed record EditorButton(string label, string shortcut, KeyboardKey key, bool withControl, Action press, Func<bool>? lit = null, bool half = false)
{
    public bool Pressed(KeyPresses keys) => keys.Pressed(key, withControl);
}

/// <summary>
/// The toolbar down the window's left side: the buttons in rows with their shortcuts shown on them. A click on one,
/// or its key, does what it says.
/// </summary>
sealed class EditorButtons
{
    public const float Width = 230, RowHeight = 30, Gap = 4, Margin = 8;

    readonly IReadOnlyList<EditorButton> buttons;
    readonly EditorColours colours;
    readonly TextPainter text;
    readonly Rectangle[] boxes;
    readonly float bottom;

    public EditorButtons(IReadOnlyList<EditorButton> buttons, EditorColours colours, TextPainter text)
    {
        (this.buttons, this.colours, this.text) = (buttons, colours, text);
        boxes = new Rectangle[buttons.Count];
        float full = Width - 2 * Margin, halfWidth = (full - Gap) * 0.5f, y = Margin;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool pairsWithNext = buttons[i].half && i + 1 < buttons.Count && buttons[i + 1].half;
            if (pairsWithNext)
            {
                boxes[i] = new Rectangle(Margin, y, halfWidth, RowHeight);
                boxes[++i] = new Rectangle(Margin + halfWidth + Gap, y, halfWidth, RowHeight);
            }
            else boxes[i] = new Rectangle(Margin, y, buttons[i].half ? halfWidth : full, RowHeight);
            y += RowHeight + Gap;
        }
        bottom = y;
    }

    Rectangle Box(int i) => boxes[i];

    /// <summary>This frame's keys and a click of the left button; true when a button took the click.</summary>
    public bool Handle(Vector2 mouse, bool clicked, KeyPresses keys)
    {
        bool took = false;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Pressed(keys)) b.press();
            else if (clicked && Raylib.CheckCollisionPointRec(mouse, Box(i)))
            {
                b.press();
                took = true;
            }
        }
        return took;
    }

    public void Draw(float height)
    {
        Raylib.DrawRectangleRec(new Rectangle(0, 0, Width, height), Gpu.ToRaylib(colours.panel));
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var box = Box(i);
            bool lit = b.lit?.Invoke() == true;
            Raylib.DrawRectangleRounded(box, 0.25f, 4, Gpu.ToRaylib(lit ? colours.activeButton : colours.button));
            var textColour = lit ? colours.background : colours.text;
            text.Draw(b.label, lit, 15, new Rectangle(box.X + 8, box.Y + 7, box.Width - 16, 18), TextAlign.Left, textColour, 1);
            text.Draw(b.shortcut, false, 13, new Rectangle(box.X + 8, box.Y + 8, box.Width - 16, 16), TextAlign.Right, lit ? colours.background : colours.mutedText, 1);
        }
    }

    /// <summary>Below the last button: where the toolbar's notes begin.</summary>
    public float Bottom => bottom;
}
