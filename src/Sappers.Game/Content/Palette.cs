using Sappers.Engine;

/// <summary>The colours of the screens, read from content/ui.json.</summary>
sealed class Palette
{
    public Color background, panel, primary, primaryText, secondary, secondaryText, text, mutedText, accent, danger, coin;
}
