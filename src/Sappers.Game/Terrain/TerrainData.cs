/// <summary>Layout and chunk size of a level's terrain.</summary>
public struct TerrainSettings
{
    public int xSubdivisions;
    public int ySubdivisions;
    public int gridSize;
    public float gridScale;

    public TerrainSettings(int xSubdivisions, int ySubdivisions, int gridSize, float gridScale)
    {
        this.xSubdivisions = xSubdivisions;
        this.ySubdivisions = ySubdivisions;
        this.gridSize = gridSize;
        this.gridScale = gridScale;
    }
}

/// <summary>
/// The stored form of one chunk: four flat arrays of gridSize² elements, grid element [x, y] at index x·gridSize + y.
/// A missing <see cref="map"/> stands for a fresh, solid chunk.
/// </summary>
public struct MeshGridData
{
    public int[]? map;
    public float[]? xPercents;
    public float[]? yPercents;
    public float[]? metaPercents;

    public MeshGridData(int[]? map, float[]? xPercents, float[]? yPercents, float[]? metaPercents)
    {
        this.map = map;
        this.xPercents = xPercents;
        this.yPercents = yPercents;
        this.metaPercents = metaPercents;
    }
}

/// <summary>A level's stored terrain: its settings and one entry per chunk, chunk (i, j) at index i·ySubdivisions + j.</summary>
public sealed class TerrainGeneratorData
{
    /// <summary>The name a new terrain asset gets.</summary>
    public const string DefaultName = "Terrain Data";

    /// <summary>The asset's own name, kept in its file and shown and changed in the level editor; nothing of the play depends on it.</summary>
    public string name = DefaultName;
    public TerrainSettings terrainSettings;
    public MeshGridData[] meshGridsDatas = [];

    public TerrainSettings GetTerrainSettingsCopy() => terrainSettings;

    /// <summary>A new array of new entries that share the four arrays of the entries they copy.</summary>
    public MeshGridData[] GetMeshGridDatasCopy()
    {
        var copy = new MeshGridData[meshGridsDatas.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            var d = meshGridsDatas[i];
            copy[i] = new MeshGridData(d.map, d.xPercents, d.yPercents, d.metaPercents);
        }
        return copy;
    }
}
