using Sappers.Engine;

/// <summary>An authored set of colours.</summary>
public sealed class ColorPalette
{
    public List<Color> colors = new();
}

/// <summary>Marks an object as coloured from a palette.</summary>
public sealed class PaletteElement : Component
{
    [Configured] public ColorPalette? colorPalette;
}
