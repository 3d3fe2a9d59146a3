using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The terrain of the level being edited, dug through the game's own dig path in a runtime of the editor's own: a
/// fresh slab and the level's strokes, rebuilt from them when a stroke is taken back. It uses none of the game's
/// class-wide state, so a play-test beside it owns that state alone.
/// </summary>
sealed class EditorTerrain
{
    readonly Runtime runtime = new(new RuntimeOptions { Store = new MemoryStore() });
    readonly Tuning tuning;

    public TerrainGenerator Generator { get; private set; } = null!;
    /// <summary>Bumped on every change of the tiles, so that a view knows to draw them again.</summary>
    public int Version { get; private set; }

    public EditorTerrain(Tuning tuning, TerrainSettings layout, IEnumerable<DigStroke> strokes)
    {
        this.tuning = tuning;
        Rebuild(layout, strokes);
    }

    public void Rebuild(TerrainSettings layout, IEnumerable<DigStroke> strokes)
    {
        if (Generator != null) SceneObject.DestroyNow(Generator.SceneObject);
        Generator = TerrainAuthoring.FreshTerrain(runtime, layout, tuning);
        foreach (var stroke in strokes) TerrainAuthoring.Dig(Generator, stroke);
        Version++;
    }

    /// <summary>One stretch of a stroke under way, from the last point to the next (the same point starts a stroke).</summary>
    public void Dig(Vector2 from, Vector2 to, int radius)
    {
        Generator.EditMeshGrids(TerrainAuthoring.OnGround(from), TerrainAuthoring.OnGround(to), radius);
        Version++;
    }

    /// <summary>True when the ground point lies on a solid tile of the slab; off the slab there is no terrain.</summary>
    public bool IsSolid(Vector2 point) => Generator.IsSolidAt(TerrainAuthoring.OnGround(point));

    public TerrainGeneratorData Data() => new() { terrainSettings = Generator.GetTerrainSettings(), meshGridsDatas = Generator.GetMeshGridDatas() };
}
