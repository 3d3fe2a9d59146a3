using System.Numerics;
using System.Runtime.InteropServices;
using Sappers.Engine;

/// <summary>
/// What the window draws of one chunk, made from its mesher's latest build (whose data stays as the mesher builds
/// it) only when the chunk is drawn. A software renderer pays for every triangle it is handed, however small, so:
/// <list type="bullet">
/// <item>the full squares are covered by a few flat rectangles, whose outlines pass through every tile centre that
/// another polygon has as a corner (so neighbouring triangles meet along whole edges and leave no crack), and along a
/// side another chunk continues through every tile centre (the neighbour's surface has them all);</item>
/// <item>the walls have one winding (a mesh without normals is drawn from both sides); along the terrain's outer edge
/// a straight run of wall is one quad, broken where the surface's edge above it has a point; along a side another
/// chunk continues there is no wall where the neighbour's earth stands against it;</item>
/// <item>the chunk's last column and row, whose contour fractions digging never works out again, take the crossings
/// of the next chunk's copy of the same line, so a channel dug across the seam has no step in its edge.</item>
/// </list>
/// Two chunks' copies of a seam agree only where both have the same wall tiles at both ends of a stretch: a dig stamp
/// whose centre lies beyond a chunk's −X or −Z border is placed on that chunk's first tile, so near a seam the two
/// chunks can have dug different tiles of it. Such a stretch keeps the mesher's crossing and its wall.
/// </summary>
public sealed class ChunkDrawing
{
    const int Left = 1, Right = 2, Bottom = 4, Top = 8;
    /// <summary>How many triangles the mesher's fan of each configuration's polygon gives: its points less two.</summary>
    static ReadOnlySpan<byte> TrianglesOf => [0, 1, 1, 2, 1, 4, 2, 3, 1, 2, 4, 3, 2, 3, 3, 2];

    readonly MeshGenerator chunk;
    /// <summary>The chunks beside it toward −X, +X, −Z, +Z (none on the terrain's outer edge).</summary>
    readonly MeshGenerator? minusX, plusX, minusZ, plusZ;
    /// <summary>The sides another chunk continues, as side bits.</summary>
    readonly int joined;
    /// <summary>Per side (by its bit's place) and stretch between two tile centres of it: whether the chunk beside has the same wall tiles there.</summary>
    readonly bool[][] agrees = [[], [], [], []];
    readonly Mesh surface, walls;
    readonly int[] versions = [int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue];

    readonly List<Vector3> points = new();
    readonly List<int> surfaceTriangles = new();
    readonly List<Vector3> wallPoints = new();
    readonly List<int> wallTriangles = new();
    readonly List<FlatRectangle> flats = new();
    /// <summary>Per tile, whether some polygon drawn has its centre as a corner.</summary>
    bool[] cornerUsed = [];
    /// <summary>Per square, whether a flat rectangle covers it.</summary>
    bool[] inFlat = [];
    /// <summary>Per vertex, the chunk's border sides it lies on; whether an outer run of wall may go on through it.</summary>
    byte[] sidesOf = [];
    bool[] runGoesThrough = [];
    int[] ring = [];
    int nx, ny;
    MeshGenerator.Square[,] squares = new MeshGenerator.Square[0, 0];

    /// <summary>Squares x .. x + width − 1 by y .. y + height − 1, all full.</summary>
    readonly record struct FlatRectangle(int x, int y, int width, int height);

    /// <param name="chunk">the chunk drawn</param>
    /// <param name="minusX">the chunk continuing it toward −X, whose last column lies on its first; and so on</param>
    public ChunkDrawing(MeshGenerator chunk, MeshGenerator? minusX, MeshGenerator? plusX, MeshGenerator? minusZ, MeshGenerator? plusZ)
    {
        this.chunk = chunk;
        (this.minusX, this.plusX, this.minusZ, this.plusZ) = (minusX, plusX, minusZ, plusZ);
        joined = (minusX != null ? Left : 0) | (plusX != null ? Right : 0) | (minusZ != null ? Bottom : 0) | (plusZ != null ? Top : 0);
        surface = new Mesh { name = chunk.SceneObject.name + " drawn surface" };
        walls = new Mesh { name = chunk.SceneObject.name + " drawn walls" };
        Surface = new Drawn(this, surface);
        Walls = new Drawn(this, walls);
    }

    /// <summary>The surface drawn in place of the mesher's.</summary>
    public IDrawnMesh Surface { get; }
    /// <summary>The walls drawn in place of the mesher's.</summary>
    public IDrawnMesh Walls { get; }

    /// <summary>Hands the drawn copies to the chunk's two mesh holders.</summary>
    public void Attach()
    {
        chunk.cave.drawn = Surface;
        chunk.walls.drawn = Walls;
    }

    sealed class Drawn(ChunkDrawing owner, Mesh mesh) : IDrawnMesh
    {
        public Mesh Current
        {
            get
            {
                owner.BringUpToDate();
                return mesh;
            }
        }
    }

    static int VersionOf(MeshGenerator? g) => g?.cave.mesh?.Version ?? int.MinValue;

    void BringUpToDate()
    {
        bool changed = false;
        changed |= Take(0, chunk);
        changed |= Take(1, minusX);
        changed |= Take(2, plusX);
        changed |= Take(3, minusZ);
        changed |= Take(4, plusZ);
        if (changed) Build();
    }

    bool Take(int slot, MeshGenerator? g)
    {
        int version = VersionOf(g);
        if (versions[slot] == version) return false;
        versions[slot] = version;
        return true;
    }

    void Build()
    {
        points.Clear();
        surfaceTriangles.Clear();
        wallPoints.Clear();
        wallTriangles.Clear();
        var grid = chunk.squareGrid;
        if (grid != null && grid.squares.Length > 0)
        {
            squares = grid.squares;
            nx = squares.GetLength(0) + 1;
            ny = squares.GetLength(1) + 1;
            points.AddRange(chunk.vertices);
            CompareSeams();
            TakeSeamCrossings();
            FindFlatRectangles();
            CopyCrossedSquares();
            foreach (var flat in flats) TriangulateRectangle(flat);
            MarkSides();
            WriteWalls();
        }
        // The drawn top is flat and each of its triangles faces up: its normals need no sum over the triangles.
        surface.SetGeometry(CollectionsMarshal.AsSpan(points), CollectionsMarshal.AsSpan(surfaceTriangles), recalculateNormals: false);
        surface.SetNormals(Vector3.UnitY);
        walls.SetGeometry(CollectionsMarshal.AsSpan(wallPoints), CollectionsMarshal.AsSpan(wallTriangles), recalculateNormals: false);
    }

    MeshGenerator.ControlNode NodeAt(int x, int y) => NodeAt(squares, x, y);

    /// <summary>Tile (x, y)'s control node, from the squares that share it.</summary>
    static MeshGenerator.ControlNode NodeAt(MeshGenerator.Square[,] squares, int x, int y)
    {
        int sx = squares.GetLength(0), sy = squares.GetLength(1);
        if (x < sx) return y < sy ? squares[x, y].bottomLeft : squares[x, y - 1].topLeft;
        return y < sy ? squares[x - 1, y].bottomRight : squares[x - 1, y - 1].topRight;
    }

    /// <summary>Along each joined side, which stretches both chunks' copies of the seam have the same wall tiles at.</summary>
    void CompareSeams()
    {
        Compare(Left, minusX, alongZ: true, ownLine: 0, theirLine: nx - 1);
        Compare(Right, plusX, alongZ: true, ownLine: nx - 1, theirLine: 0);
        Compare(Bottom, minusZ, alongZ: false, ownLine: 0, theirLine: ny - 1);
        Compare(Top, plusZ, alongZ: false, ownLine: ny - 1, theirLine: 0);
    }

    void Compare(int side, MeshGenerator? other, bool alongZ, int ownLine, int theirLine)
    {
        int stretches = (alongZ ? ny : nx) - 1;
        ref var agree = ref agrees[BitOperations.Log2((uint)side)];
        if (agree.Length < stretches) agree = new bool[stretches];
        var theirs = other?.squareGrid?.squares;
        bool fits = theirs != null && theirs.GetLength(0) == nx - 1 && theirs.GetLength(1) == ny - 1;
        bool Same(int t) => IsWall(squares, alongZ, ownLine, t) == IsWall(theirs!, alongZ, theirLine, t);
        for (int t = 0; t < stretches; t++) agree[t] = fits && Same(t) && Same(t + 1);
    }

    static bool IsWall(MeshGenerator.Square[,] squares, bool alongZ, int line, int t) =>
        (alongZ ? NodeAt(squares, line, t) : NodeAt(squares, t, line)).active;

    /// <summary>Whether the chunk beside has the same wall tiles as this one along the joined <paramref name="side"/>'s stretch that holds <paramref name="point"/>.</summary>
    bool Agrees(int side, Vector3 point)
    {
        var origin = NodeAt(0, 0).position;
        float spacing = NodeAt(1, 1).position.X - origin.X;
        bool alongZ = side is Left or Right;
        int stretches = (alongZ ? ny : nx) - 1;
        int t = Math.Clamp((int)(((alongZ ? point.Z - origin.Z : point.X - origin.X)) / spacing), 0, stretches - 1);
        return agrees[BitOperations.Log2((uint)side)][t];
    }

    /// <summary>
    /// The crossings on the chunk's last column and row where the next chunk's first column and row have theirs: digging
    /// works the fractions out again on a chunk's first lines only, so the next chunk's are the dug contour.
    /// </summary>
    void TakeSeamCrossings()
    {
        var surfacePoints = CollectionsMarshal.AsSpan(points);
        int sx = nx - 1, sy = ny - 1;
        if (plusX?.squareGrid is { } east && east.squares.GetLength(1) == sy)
            for (int y = 0; y < sy; y++)
            {
                var square = squares[sx - 1, y];
                var next = east.squares[0, y];
                int v = square.centreRight.vertexIndex;
                if (v >= 0 && agrees[1][y]) surfacePoints[v] = square.bottomRight.position + new Vector3(0, 0, next.centreLeft.position.Z - next.bottomLeft.position.Z);
            }
        if (plusZ?.squareGrid is { } north && north.squares.GetLength(0) == sx)
            for (int x = 0; x < sx; x++)
            {
                var square = squares[x, sy - 1];
                var next = north.squares[x, 0];
                int v = square.centreTop.vertexIndex;
                if (v >= 0 && agrees[3][x]) surfacePoints[v] = square.topLeft.position + new Vector3(next.centreBottom.position.X - next.bottomLeft.position.X, 0, 0);
            }
    }

    /// <summary>
    /// Covers the full squares with rectangles, greedily in memory order (each as tall as its column allows, then as
    /// wide as the columns beside it allow), and marks every tile centre a polygon has as a corner: the rectangles'
    /// corners and the wall tiles of the squares the contour crosses.
    /// </summary>
    void FindFlatRectangles()
    {
        int columns = nx - 1, rows = ny - 1;
        flats.Clear();
        Reuse(ref inFlat, columns * rows);
        Reuse(ref cornerUsed, nx * ny);
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                var square = squares[x, y];
                if (square.configuration == 0 || inFlat[x * rows + y]) continue;
                if (square.configuration != MeshGenerator.SquareGrid.Full)
                {
                    MarkWallCorners(square.configuration, x, y);
                    continue;
                }
                int height = 1;
                while (y + height < rows && IsFreeFull(x, y + height)) height++;
                int width = 1;
                while (x + width < columns && ColumnIsFreeFull(x + width, y, height)) width++;
                for (int u = 0; u < width; u++) inFlat.AsSpan((x + u) * rows + y, height).Fill(true);
                flats.Add(new FlatRectangle(x, y, width, height));
                cornerUsed[x * ny + y] = cornerUsed[(x + width) * ny + y] = true;
                cornerUsed[x * ny + y + height] = cornerUsed[(x + width) * ny + y + height] = true;
            }
    }

    bool IsFreeFull(int x, int y) => squares[x, y].configuration == MeshGenerator.SquareGrid.Full && !inFlat[x * (ny - 1) + y];

    bool ColumnIsFreeFull(int x, int y, int height)
    {
        for (int k = 0; k < height; k++)
            if (!IsFreeFull(x, y + k)) return false;
        return true;
    }

    /// <summary>A crossed square's polygon has each of its wall tiles as a corner.</summary>
    void MarkWallCorners(int configuration, int x, int y)
    {
        if ((configuration & 8) != 0) cornerUsed[x * ny + y + 1] = true;
        if ((configuration & 4) != 0) cornerUsed[(x + 1) * ny + y + 1] = true;
        if ((configuration & 2) != 0) cornerUsed[(x + 1) * ny + y] = true;
        if ((configuration & 1) != 0) cornerUsed[x * ny + y] = true;
    }

    /// <summary>The mesher's triangles of every square the contour crosses, as it made them, square by square.</summary>
    void CopyCrossedSquares()
    {
        var source = CollectionsMarshal.AsSpan(chunk.triangles);
        int at = 0;
        int columns = nx - 1, rows = ny - 1;
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                int configuration = squares[x, y].configuration;
                int count = 3 * TrianglesOf[configuration];
                if (configuration != MeshGenerator.SquareGrid.Full)
                    foreach (int index in source.Slice(at, count)) surfaceTriangles.Add(index);
                at += count;
            }
    }

    /// <summary>
    /// A flat rectangle as one polygon, clockwise from above through the tile centres on its outline that must be
    /// points (see the class), fanned from a corner with no such point on either of its sides, or else from its middle.
    /// </summary>
    void TriangulateRectangle(FlatRectangle r)
    {
        int left = r.x, right = r.x + r.width, bottom = r.y, top = r.y + r.height;
        if (ring.Length < 2 * (nx + ny)) ring = new int[2 * (nx + ny)];
        Span<int> sideStart = stackalloc int[5];
        int count = 0;
        bool topJoined = top == ny - 1 && (joined & Top) != 0;
        bool rightJoined = right == nx - 1 && (joined & Right) != 0;
        bool bottomJoined = bottom == 0 && (joined & Bottom) != 0;
        bool leftJoined = left == 0 && (joined & Left) != 0;
        // From the top-left corner: along the top, down the right, back along the bottom, up the left.
        sideStart[0] = count;
        for (int x = left; x < right; x++) AddRingTile(ref count, x, top, x == left || topJoined);
        sideStart[1] = count;
        for (int y = top; y > bottom; y--) AddRingTile(ref count, right, y, y == top || rightJoined);
        sideStart[2] = count;
        for (int x = right; x > left; x--) AddRingTile(ref count, x, bottom, x == right || bottomJoined);
        sideStart[3] = count;
        for (int y = bottom; y < top; y++) AddRingTile(ref count, left, y, y == bottom || leftJoined);
        sideStart[4] = count;
        var corners = ring.AsSpan(0, count);
        for (int corner = 0; corner < 4; corner++)
        {
            int previousSide = (corner + 3) % 4;
            if (sideStart[corner + 1] - sideStart[corner] == 1 && sideStart[previousSide + 1] - sideStart[previousSide] == 1)
            {
                int n = corners.Length, apex = sideStart[corner];
                for (int i = 1; i + 1 < n; i++) AddTriangle(corners[apex], corners[(apex + i) % n], corners[(apex + i + 1) % n]);
                return;
            }
        }
        var lowCorner = NodeAt(left, bottom).position;
        var highCorner = NodeAt(right, top).position;
        int middle = points.Count;
        points.Add((lowCorner + highCorner) / 2);
        for (int j = 0; j < corners.Length; j++) AddTriangle(middle, corners[j], corners[j + 1 == corners.Length ? 0 : j + 1]);
    }

    void AddRingTile(ref int count, int x, int y, bool always)
    {
        if (!always && !cornerUsed[x * ny + y]) return;
        ring[count++] = NodeAt(x, y).vertexIndex;
    }

    void AddTriangle(int a, int b, int c)
    {
        surfaceTriangles.Add(a);
        surfaceTriangles.Add(b);
        surfaceTriangles.Add(c);
    }

    /// <summary>
    /// Which border sides each vertex lies on, and through which tile centres on an outer side a straight run of wall
    /// goes on: those no drawn polygon has as a corner, away from the chunk's corners.
    /// </summary>
    void MarkSides()
    {
        int count = points.Count;
        Reuse(ref sidesOf, count);
        Reuse(ref runGoesThrough, count);
        float left = NodeAt(0, 0).position.X, right = NodeAt(nx - 1, 0).position.X;
        float bottom = NodeAt(0, 0).position.Z, top = NodeAt(0, ny - 1).position.Z;
        var surfacePoints = CollectionsMarshal.AsSpan(points);
        for (int v = 0; v < count; v++)
        {
            var p = surfacePoints[v];
            sidesOf[v] = (byte)((p.X == left ? Left : 0) | (p.X == right ? Right : 0) | (p.Z == bottom ? Bottom : 0) | (p.Z == top ? Top : 0));
        }
        int outer = ~joined;
        for (int x = 1; x < nx - 1; x++)
        {
            if ((outer & Bottom) != 0) MarkRunTile(x, 0);
            if ((outer & Top) != 0) MarkRunTile(x, ny - 1);
        }
        for (int y = 1; y < ny - 1; y++)
        {
            if ((outer & Left) != 0) MarkRunTile(0, y);
            if ((outer & Right) != 0) MarkRunTile(nx - 1, y);
        }
    }

    void MarkRunTile(int x, int y)
    {
        int v = NodeAt(x, y).vertexIndex;
        if (v >= 0 && !cornerUsed[x * ny + y]) runGoesThrough[v] = true;
    }

    /// <summary>
    /// A quad from each outline edge of the mesher's build, but none along a joined side, and one for each straight run
    /// along an outer side (each outline is started at a point where a run ends, so no run is cut at its start).
    /// </summary>
    void WriteWalls()
    {
        var surfacePoints = CollectionsMarshal.AsSpan(points);
        foreach (var outline in chunk.outlines)
        {
            var loop = CollectionsMarshal.AsSpan(outline);
            int edges = loop.Length - 1;
            int first = 0;
            while (first < edges && GoesOnThrough(loop, first)) first++;
            if (first == edges) first = 0;
            int runStart = loop[first];
            for (int e = 0; e < edges; e++)
            {
                int i = (first + e) % edges;
                int start = loop[i], end = loop[i + 1];
                int seam = sidesOf[start] & sidesOf[end] & joined;
                if (seam != 0 && Agrees(seam & -seam, (surfacePoints[start] + surfacePoints[end]) / 2))
                {
                    runStart = end;
                    continue;
                }
                if (e + 1 < edges && GoesOnThrough(loop, i + 1 == edges ? 0 : i + 1)) continue;
                WriteQuad(surfacePoints[runStart], surfacePoints[end]);
                runStart = end;
            }
        }
    }

    /// <summary>Whether the walls of the edges before and after outline point <paramref name="i"/> are one: both lie along the same outer side and the run goes on through the point.</summary>
    bool GoesOnThrough(ReadOnlySpan<int> loop, int i)
    {
        int point = loop[i];
        if (!runGoesThrough[point]) return false;
        int before = loop[i == 0 ? loop.Length - 2 : i - 1], after = loop[i + 1];
        return (sidesOf[before] & sidesOf[point] & sidesOf[after] & ~joined) != 0;
    }

    void WriteQuad(Vector3 a, Vector3 b)
    {
        var down = new Vector3(0, -MeshGenerator.WallDepth, 0);
        int k = wallPoints.Count;
        wallPoints.Add(a);
        wallPoints.Add(b);
        wallPoints.Add(a + down);
        wallPoints.Add(b + down);
        wallTriangles.Add(k);
        wallTriangles.Add(k + 2);
        wallTriangles.Add(k + 3);
        wallTriangles.Add(k + 3);
        wallTriangles.Add(k + 1);
        wallTriangles.Add(k);
    }

    /// <summary>A cleared array of at least <paramref name="count"/> elements, the old one when it is big enough.</summary>
    static void Reuse<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
        else Array.Clear(array, 0, count);
    }
}
