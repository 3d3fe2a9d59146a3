using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Lays out a level's terrain as xSubdivisions × ySubdivisions chunks, edge to edge: neighbouring chunks are
/// (N − 1)·s apart, so the last tile line of one lies on the first of the next and both copies are dug together.
/// Chunk (i, j) is <see cref="meshGrids"/>[i·ySubdivisions + j]; the chunks are centred on world X = 0 and start at
/// world Z = 0, whatever the generator's own position.
/// </summary>
public sealed class TerrainGenerator : Component
{
    /// <summary>The terrain asset held for authoring; building from data neither reads nor changes it.</summary>
    [Configured] public TerrainGeneratorData? data;
    [Configured] public MeshGrid meshGridTemplate = null!;
    [Configured] public int xSubdivisions;
    [Configured] public int ySubdivisions;
    [Configured] public int gridSize;
    [Configured] public float gridScale;

    public MeshGrid[] meshGrids = [];
    /// <summary>Tiles of earth dug out since the terrain was built, each counted once where chunks share a line.</summary>
    public int dugTiles;

    public void GenerateTerrain(TerrainGeneratorData data)
    {
        var settings = data.terrainSettings;
        xSubdivisions = settings.xSubdivisions;
        ySubdivisions = settings.ySubdivisions;
        gridSize = settings.gridSize;
        gridScale = settings.gridScale;
        GenerateTerrain(data.meshGridsDatas);
    }

    /// <summary>Fresh, solid chunks from the current settings.</summary>
    public void GenerateTerrain() => GenerateTerrain((MeshGridData[]?)null);

    /// <summary>Replaces every chunk; chunk k is built from entry k, or fresh without data.</summary>
    public void GenerateTerrain(MeshGridData[]? meshGridDatas)
    {
        Node.Clear();
        dugTiles = 0;
        meshGrids = new MeshGrid[xSubdivisions * ySubdivisions];
        if (xSubdivisions < 1) return;
        float span = gridScale * gridSize - gridScale;
        for (int i = 0; i < xSubdivisions; i++)
            for (int j = 0; j < ySubdivisions; j++)
            {
                var position = new Vector3(span * i - span * (xSubdivisions - 1) / 2f, 0, span * j);
                var chunk = SceneObject.Instantiate(meshGridTemplate, position, Quaternion.Identity, Node);
                int k = i * ySubdivisions + j;
                meshGrids[k] = chunk;
                chunk.gridSize = gridSize;
                chunk.gridScale = gridScale;
                chunk.GenerateGrid(meshGridDatas == null ? default : meshGridDatas[k]);
                chunk.GenerateMesh();
            }
        // What the window draws of each chunk knows the chunks beside it; the mesher's own data does not.
        MeshGenerator Mesher(int index) => meshGrids[index].SceneObject.RequireComponent<MeshGenerator>();
        for (int i = 0; i < xSubdivisions; i++)
            for (int j = 0; j < ySubdivisions; j++)
            {
                int k = i * ySubdivisions + j;
                new ChunkDrawing(Mesher(k), i > 0 ? Mesher(k - ySubdivisions) : null, i < xSubdivisions - 1 ? Mesher(k + ySubdivisions) : null,
                    j > 0 ? Mesher(k - 1) : null, j < ySubdivisions - 1 ? Mesher(k + 1) : null).Attach();
            }
    }

    public TerrainGeneratorData? GetTerrainData() => data;

    public TerrainSettings GetTerrainSettings() => new(xSubdivisions, ySubdivisions, gridSize, gridScale);

    /// <summary>Every chunk's stored form in chunk order (each writes one "Array size : " line).</summary>
    public MeshGridData[] GetMeshGridDatas()
    {
        var datas = new MeshGridData[meshGrids.Length];
        for (int k = 0; k < meshGrids.Length; k++) datas[k] = meshGrids[k].GetData();
        return datas;
    }

    /// <summary>One dig step from <paramref name="previousPos"/> to <paramref name="hitPoint"/> on every chunk near the hit, in chunk order.</summary>
    public void EditMeshGrids(Vector3 previousPos, Vector3 hitPoint, int radius)
    {
        for (int k = 0; k < meshGrids.Length; k++)
            if (IsCandidate(k, hitPoint, radius))
            {
                // A line two chunks share is counted in the chunk before it (toward −X, toward −Z) only.
                bool sharesLastColumn = k / ySubdivisions < xSubdivisions - 1, sharesLastRow = k % ySubdivisions < ySubdivisions - 1;
                int before = meshGrids[k].CountSolid(sharesLastColumn, sharesLastRow);
                meshGrids[k].EditMesh(previousPos, hitPoint, radius);
                dugTiles += before - meshGrids[k].CountSolid(sharesLastColumn, sharesLastRow);
            }
    }

    /// <summary>True when the ground point (height ignored) lies on a solid tile of the slab; off the slab there is no terrain.</summary>
    public bool IsSolidAt(Vector3 world)
    {
        foreach (var chunk in meshGrids)
        {
            var tile = chunk.WorldPointToTile(world);
            var centre = chunk.CoordToWorldPoint(tile);
            // Each chunk shares its border lines with its neighbours; the point belongs to the chunk whose tile is nearest.
            if (!chunk.IsInMapRange(tile.tileX, tile.tileY) || MathF.Abs(centre.X - world.X) > chunk.gridScale || MathF.Abs(centre.Z - world.Z) > chunk.gridScale) continue;
            return chunk.map[tile.tileX, tile.tileY] == 1;
        }
        return false;
    }

    /// <summary>
    /// True when the hit point, moved <paramref name="radius"/> tiles toward the chunk, lies within 1.5 chunk widths of
    /// its centre on both axes: the chunk under the point and the eight around it always are.
    /// </summary>
    internal bool IsCandidate(int meshGridIndex, Vector3 hitPoint, int radius)
    {
        var p = meshGrids[meshGridIndex].Node.Position;
        var toward = new Vector3(p.X - hitPoint.X, 0, p.Z - hitPoint.Z);
        float length = toward.Length();
        var direction = length > 1e-5f ? toward / length : Vector3.Zero;
        float probeX = hitPoint.X + gridScale * direction.X * radius;
        float probeZ = hitPoint.Z + gridScale * direction.Z * radius;
        float half = gridScale * gridSize * 1.5f;
        return p.X - half <= probeX && probeX <= p.X + half && p.Z - half <= probeZ && probeZ <= p.Z + half;
    }
}
