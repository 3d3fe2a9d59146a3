using System.Numerics;
using Sappers.Engine;

/// <summary>
/// One square chunk of diggable terrain: a gridSize × gridSize tile map (1 = wall, anything else empty) with the
/// contour fractions and the accumulated dig field that shape its outline, meshed by the <see cref="MeshGenerator"/>
/// on the same object. Tile (x, y) lies at the chunk's position plus gridScale·(x − N/2 + 1/2) along X and the
/// same with y along Z; rotation and scale of the chunk are not taken into account.
/// </summary>
public sealed class MeshGrid : Component
{
    /// <summary>The dig field falls off with the fourth power of the distance to a stamp's centre.</summary>
    public const int metaExponent = 4;

    [Configured] public int gridSize;
    [Configured] public float gridScale;
    /// <summary>Smoothing threshold, 1..5.</summary>
    [Configured] public int neighbourWallCount;
    /// <summary>Smoothing passes, 0..8.</summary>
    [Configured] public int smoothIteration;

    public int[,] map = new int[0, 0];
    public float[,] xPercents = new float[0, 0];
    public float[,] yPercents = new float[0, 0];
    public float[,] metaPercents = new float[0, 0];

    readonly List<Coord> line = new();
    // Fourth power of each tile row's distance to the current stamp's centre.
    float[] rowFourth = [];

    /// <summary>A tile of the chunk; it may lie outside 0..N-1.</summary>
    public readonly record struct Coord(int tileX, int tileY);

    public void Configure(int _gridSize, float _gridScale)
    {
        gridSize = _gridSize;
        gridScale = _gridScale;
        Generate();
    }

    public void Configure(int _gridSize, float _gridScale, MeshGridData data)
    {
        gridSize = _gridSize;
        gridScale = _gridScale;
        Generate(data);
    }

    public void Generate() => Generate(default);

    public void Generate(MeshGridData data)
    {
        GenerateGrid(data);
        GenerateMesh();
    }

    /// <summary>Builds the four grids from the stored arrays, or solid with all fractions 0 when the map is absent.</summary>
    public void GenerateGrid(MeshGridData data)
    {
        if (data.map != null)
        {
            map = ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(data.map);
            xPercents = ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(data.xPercents!);
            yPercents = ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(data.yPercents!);
            metaPercents = ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(data.metaPercents!);
            return;
        }
        map = new int[gridSize, gridSize];
        ArrayUtils.Flat(map).Fill(1);
        xPercents = new float[gridSize, gridSize];
        yPercents = new float[gridSize, gridSize];
        metaPercents = new float[gridSize, gridSize];
    }

    public void GenerateMesh() => SceneObject.RequireComponent<MeshGenerator>().GenerateMesh(map, xPercents, yPercents, gridScale);

    /// <summary>The four grids flattened for storage (one "Array size : " line for the map).</summary>
    public MeshGridData GetData() => new(
        ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(map),
        ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(xPercents),
        ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(yPercents),
        ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(metaPercents));

    public Vector3 CoordToWorldPoint(Coord tile)
    {
        var p = Node.Position;
        return new Vector3(TileCentre(p.X, tile.tileX), p.Y, TileCentre(p.Z, tile.tileY));
    }

    /// <summary>The tile a world point falls on (height ignored), not clipped to the chunk.</summary>
    internal Coord WorldPointToTile(Vector3 worldPoint)
    {
        var p = Node.Position;
        float s = gridScale, half = (s * gridSize - s) / 2f;
        return new Coord(Truncate((worldPoint.X - p.X + half) / s), Truncate((worldPoint.Z - p.Z + half) / s));
    }

    public bool IsInMapRange(int x, int y) => x >= 0 && x < gridSize && y >= 0 && y < gridSize;

    /// <summary>Solid tiles of the chunk, leaving out its last column or row where the next chunk holds that line too.</summary>
    public int CountSolid(bool leaveOutLastColumn, bool leaveOutLastRow)
    {
        int columns = leaveOutLastColumn ? gridSize - 1 : gridSize, rows = leaveOutLastRow ? gridSize - 1 : gridSize;
        var tiles = ArrayUtils.Flat(map);
        int count = 0;
        for (int x = 0; x < columns; x++)
        {
            var column = tiles.Slice(x * gridSize, rows);
            for (int y = 0; y < column.Length; y++) if (column[y] == 1) count++;
        }
        return count;
    }

    /// <summary>Cellular smoothing of the map, in place (later tiles see earlier changes of the same pass). For authoring.</summary>
    public void Smooth()
    {
        for (int i = 0; i < smoothIteration; i++)
            for (int y = 0; y < gridSize; y++)
                for (int x = 0; x < gridSize; x++)
                {
                    int walls = GetNeighbourWalls(x, y);
                    if (walls > neighbourWallCount) map[x, y] = 1;
                    else if (walls < neighbourWallCount) map[x, y] = 0;
                }
    }

    /// <summary>Walls among the 8 tiles around; tiles outside the chunk count as walls.</summary>
    public int GetNeighbourWalls(int gridX, int gridY)
    {
        int count = 0;
        for (int x = gridX - 1; x <= gridX + 1; x++)
            for (int y = gridY - 1; y <= gridY + 1; y++)
            {
                if (x == gridX && y == gridY) continue;
                if (!IsInMapRange(x, y) || map[x, y] == 1) count++;
            }
        return count;
    }

    /// <summary>One dig step: a stamp at the hit point, one at every tile of the stretch from the previous point, then a rebuild.</summary>
    public void EditMesh(Vector3 previousPos, Vector3 hitPoint, int radius)
    {
        var hitTile = WorldPointToTile(hitPoint);
        DrawCircle(hitTile, radius);
        if (Vector3.DistanceSquared(previousPos, hitPoint) >= 1e-10f)
        {
            var stretch = GetLine(WorldPointToTile(previousPos), hitTile);
            for (int i = 0; i < stretch.Count; i++) DrawCircle(stretch[i], radius);
        }
        GenerateMesh();
    }

    /// <summary>
    /// One stamp: empties the disc of tiles around <paramref name="c"/>, adds the stamp's fall-off to the dig field of
    /// every tile (emptying those that reach 1) and recomputes the contour fractions from the field.
    /// </summary>
    internal void DrawCircle(Coord c, int radius)
    {
        for (int i = -radius; i <= radius; i++)
            for (int j = -radius; j <= radius; j++)
            {
                if (i * i + j * j > radius * radius) continue;
                int x = c.tileX + i, y = c.tileY + j;
                if (IsInMapRange(x, y)) map[x, y] = 0;
            }
        var centre = CoordToWorldPoint(c);
        AddDigField(centre.X, centre.Z, gridScale * radius);
        UpdateContourFractions();
    }

    /// <summary>The stamp's share of the dig field at a tile centre: 1 at the stamp centre, else R^4 / (dx^4 + dy^4).</summary>
    internal float GetMetaPercent(Vector2 newMetaCirclePos, Vector2 tilePos, float r)
    {
        float dx = FourthPower(tilePos.X - newMetaCirclePos.X);
        float dy = FourthPower(tilePos.Y - newMetaCirclePos.Y);
        if (dx == 0 && dy == 0) return 1f;
        return FourthPower(r) / (dx + dy);
    }

    /// <summary>
    /// The tiles from <paramref name="from"/> toward <paramref name="to"/>, integer stepping: starts with from, stops one
    /// short of to, max(|dx|, |dy|) tiles. The list is reused by the next call.
    /// </summary>
    internal List<Coord> GetLine(Coord from, Coord to)
    {
        line.Clear();
        int x = from.tileX, y = from.tileY;
        int dx = to.tileX - from.tileX, dy = to.tileY - from.tileY;
        bool inverted = false;
        int step = Math.Sign(dx), gradientStep = Math.Sign(dy);
        int longest = Math.Abs(dx), shortest = Math.Abs(dy);
        if (longest < shortest)
        {
            inverted = true;
            longest = Math.Abs(dy);
            shortest = Math.Abs(dx);
            step = Math.Sign(dy);
            gradientStep = Math.Sign(dx);
        }
        int gradientAccumulation = longest / 2;
        for (int i = 0; i < longest; i++)
        {
            line.Add(new Coord(x, y));
            if (inverted) y += step; else x += step;
            gradientAccumulation += shortest;
            if (gradientAccumulation >= longest)
            {
                if (inverted) x += gradientStep; else y += gradientStep;
                gradientAccumulation -= longest;
            }
        }
        return line;
    }

    /// <summary>The field pass of a stamp over all N² tiles, a row of tiles per vector loop; same arithmetic as <see cref="GetMetaPercent"/>.</summary>
    void AddDigField(float centreX, float centreZ, float r)
    {
        int n = gridSize;
        EnsureRowBuffers(n);
        var p = Node.Position;
        for (int y = 0; y < n; y++) rowFourth[y] = FourthPower(TileCentre(p.Z, y) - centreZ);
        float r4 = FourthPower(r);
        var field = ArrayUtils.Flat(metaPercents);
        var tiles = ArrayUtils.Flat(map);
        var dyFourth = rowFourth.AsSpan(0, n);
        int width = Vector<float>.Count;
        var one = Vector<float>.One;
        var rFourth = new Vector<float>(r4);
        for (int x = 0; x < n; x++)
        {
            float dxFourth = FourthPower(TileCentre(p.X, x) - centreX);
            var m = field.Slice(x * n, n);
            var t = tiles.Slice(x * n, n);
            var dxv = new Vector<float>(dxFourth);
            int y = 0;
            for (; y + width <= n; y += width)
            {
                var sum = dxv + new Vector<float>(dyFourth.Slice(y));
                var share = Vector.ConditionalSelect(Vector.Equals(sum, Vector<float>.Zero), one, rFourth / sum);
                var total = new Vector<float>(m.Slice(y)) + share;
                total.CopyTo(m.Slice(y));
                var full = Vector.GreaterThanOrEqual(total, one);
                Vector.AndNot(new Vector<int>(t.Slice(y)), full).CopyTo(t.Slice(y));
            }
            for (; y < n; y++)
            {
                float sum = dxFourth + dyFourth[y];
                m[y] += sum == 0 ? 1f : r4 / sum;
                if (m[y] >= 1f) t[y] = 0;
            }
        }
    }

    /// <summary>
    /// Where the field, linear along each edge, reaches 1: xPercents toward +X and yPercents toward +Y, measured from
    /// the tile. Edges whose ends are equal keep their value; the last column's yPercents and last row's xPercents are
    /// never recomputed.
    /// </summary>
    void UpdateContourFractions()
    {
        int n = gridSize;
        var m = ArrayUtils.Flat(metaPercents);
        var xp = ArrayUtils.Flat(xPercents);
        var yp = ArrayUtils.Flat(yPercents);
        int width = Vector<float>.Count;
        var one = Vector<float>.One;
        var zero = Vector<float>.Zero;
        for (int x = 0; x < n - 1; x++)
        {
            int row = x * n;
            int y = 0;
            for (; y + width <= n - 1; y += width)
            {
                int i = row + y;
                var m0 = new Vector<float>(m.Slice(i));
                var mAbove = new Vector<float>(m.Slice(i + 1));
                var mRight = new Vector<float>(m.Slice(i + n));
                var towardAbove = Vector.Min(Vector.Max(one - (one - mAbove) / (m0 - mAbove), zero), one);
                Vector.ConditionalSelect(Vector.Equals(m0, mAbove), new Vector<float>(yp.Slice(i)), towardAbove).CopyTo(yp.Slice(i));
                var towardRight = Vector.Min(Vector.Max((one - m0) / (mRight - m0), zero), one);
                Vector.ConditionalSelect(Vector.Equals(mRight, m0), new Vector<float>(xp.Slice(i)), towardRight).CopyTo(xp.Slice(i));
            }
            for (; y < n - 1; y++)
            {
                int i = row + y;
                if (m[i] != m[i + 1]) yp[i] = Math.Clamp(1 - (1 - m[i + 1]) / (m[i] - m[i + 1]), 0f, 1f);
                if (m[i + n] != m[i]) xp[i] = Math.Clamp((1 - m[i]) / (m[i + n] - m[i]), 0f, 1f);
            }
        }
    }

    void EnsureRowBuffers(int n)
    {
        if (rowFourth.Length != n) rowFourth = new float[n];
    }

    float TileCentre(float chunkCoordinate, int tile) => chunkCoordinate + gridScale * tile - gridScale * gridSize / 2f + gridScale / 2f;

    static float FourthPower(float v)
    {
        float square = v * v;
        return square * square;
    }

    /// <summary>Truncation toward zero; values out of the int range (and NaN) give int.MinValue, as the tile rule expects.</summary>
    static int Truncate(float v) => v > -2147483904f && v < 2147483648f ? (int)v : int.MinValue;
}
