/// <summary>
/// How far the world reaches and how large the authored files and their lists may be: a file past these is refused
/// before anything is built from it. docs/formats.md lists the same numbers.
/// </summary>
static class ContentLimits
{
    /// <summary>Every place, height and camera position lies within this many units of the origin along each axis.</summary>
    public const float World = 1000;
    /// <summary>Names, file names, ids: the longest text any field takes.</summary>
    public const int TextLength = 256;
    /// <summary>Every authored JSON file but the terrain assets.</summary>
    public const long JsonBytes = 1 << 20;
    /// <summary>A terrain asset, whose chunks carry their grids as base64.</summary>
    public const long TerrainBytes = 16 << 20;
    /// <summary>The shop's items: four rows of four slots fit its screen.</summary>
    public const int ShopItems = 16;
    public const int Levels = 1000, Soldiers = 1000, Gates = 100, EnemyGroups = 100, Enemies = 1000, Strokes = 1000, StrokePoints = 10000, Obstacles = 100, Hazards = 100, Turrets = 100, Bombs = 100, Pickups = 100;
}
