using Sappers.Engine;

/// <summary>The colours of the screens, read from content/ui.json: <see cref="panel"/> lets the world show through, a <see cref="dialog"/> does not.</summary>
sealed class Palette
{
    public Color background, panel, dialog, dialogRim, primary, primaryText, secondary, secondaryText, text, mutedText, accent, danger, coin;
}
