using Sappers.Engine;

/// <summary>The authored values of a terrain chunk template (read from the tuning content by the level loader).</summary>
public sealed class TerrainChunkSettings
{
    public required int neighbourWallCount;
    public required int smoothIteration;
    /// <summary>Collision layer of the wall collider, the one the crowd and the finger's ray test against.</summary>
    public required int wallLayer;
    public required Color topColor;
    public required Color wallColor;
}

/// <summary>Builds the templates the terrain generator copies.</summary>
public static class TerrainTemplates
{
    /// <summary>
    /// A chunk: <see cref="MeshGrid"/> and <see cref="MeshGenerator"/>, a "cave" child drawing the top surface and a
    /// "walls" child drawing the walls with the wall collider. Not placed in any scene.
    /// </summary>
    public static MeshGrid CreateChunkTemplate(TerrainChunkSettings settings)
    {
        var chunk = new SceneObject("MeshGrid");
        var grid = chunk.AddComponent<MeshGrid>();
        grid.neighbourWallCount = settings.neighbourWallCount;
        grid.smoothIteration = settings.smoothIteration;
        var generator = chunk.AddComponent<MeshGenerator>();

        var cave = new SceneObject("cave", chunk.Node);
        generator.cave = cave.AddComponent<MeshFilter>();
        var top = cave.AddComponent<MeshRenderer>();
        top.material = "terrain-top";
        top.color = settings.topColor;

        var walls = new SceneObject("walls", chunk.Node) { layer = settings.wallLayer };
        generator.walls = walls.AddComponent<MeshFilter>();
        var side = walls.AddComponent<MeshRenderer>();
        side.material = "terrain-wall";
        side.color = settings.wallColor;
        walls.AddComponent<MeshCollider>();
        return grid;
    }
}
