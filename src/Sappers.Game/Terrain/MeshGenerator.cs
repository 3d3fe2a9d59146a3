using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Sappers.Engine;

/// <summary>
/// Marching squares over one chunk: the top surface of its solid tiles, a wall hanging 0.5 down from every outline of
/// that surface, and (every second build) the wall collider. The squares the contour crosses are triangulated one by
/// one; the full squares are covered by a few flat rectangles, since a software renderer pays for every triangle it
/// is handed, however small. Every build starts from scratch and gives the same output for the same grids; the
/// lattice and lists are kept only so that a rebuild allocates nothing.
/// </summary>
public sealed class MeshGenerator : Component
{
    const float WallDepth = 0.5f;
    /// <summary>The collider is refreshed when the counter has reached this; starting above it refreshes on the first build.</summary>
    const int ColliderRefreshAt = 2;

    [Configured] public MeshFilter cave = null!;
    [Configured] public MeshFilter walls = null!;

    public SquareGrid? squareGrid;
    public MeshCollider? wallCollider;
    public int meshColliderUpdateCounter = 5;

    internal readonly List<Vector3> vertices = new();
    internal readonly List<int> triangles = new();
    internal readonly List<Vector2> uvs = new();
    internal readonly OutlineList outlines = new();
    internal readonly List<Vector3> wallVertices = new();
    internal readonly List<int> wallTriangles = new();
    readonly List<Vector3> colliderVertices = new();
    readonly List<int> colliderTriangles = new();
    // Per surface vertex, its two outline neighbours in the order its triangles meet them (-1: none).
    int[] firstOutlineNeighbour = [], secondOutlineNeighbour = [];
    // Per surface vertex: the outer sides its tile centre lies on, and whether a wall must end there (0 and true for the other points).
    byte[] outerSidesOfVertex = [];
    bool[] wallEndsAtVertex = [];
    /// <summary>The sides, as <see cref="SquareSide"/> bits, along which another chunk of the terrain goes on.</summary>
    int joinedSides;

    Mesh? caveMesh, wallMesh, colliderMesh;

    /// <summary>
    /// Says which sides of the chunk another chunk continues (toward −X, +X, −Z, +Z). Along the other sides, the outer
    /// edge of the terrain, a straight run of wall and the surface's edge above it are drawn whole; along a joined
    /// side every tile keeps its point, so that the two chunks' surfaces meet point for point.
    /// </summary>
    public void JoinSides(bool towardMinusX, bool towardPlusX, bool towardMinusZ, bool towardPlusZ) =>
        joinedSides = (towardMinusX ? SquareSide.Left : 0) | (towardPlusX ? SquareSide.Right : 0) |
            (towardMinusZ ? SquareSide.Bottom : 0) | (towardPlusZ ? SquareSide.Top : 0);

    /// <summary>Replaces the surface and wall meshes from the grids, and on schedule the collider's mesh.</summary>
    public void GenerateMesh(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
    {
        outlines.Clear();

        if (squareGrid != null && squareGrid.Fits(map)) squareGrid.Refresh(map, squareSize);
        else squareGrid = new SquareGrid(map, squareSize);

        TriangulateSquares(xPercents, yPercents, squareSize);

        caveMesh ??= new Mesh { name = SceneObject.name + " cave" };
        caveMesh.SetGeometry(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(triangles), recalculateNormals: true);
        caveMesh.SetUVs(CollectionsMarshal.AsSpan(uvs));
        cave.mesh = caveMesh;
        CreateWallMesh();
    }

    /// <summary>
    /// The squares the contour crosses in memory order (x outer, y inner), then the flat rectangles that cover the
    /// full squares, straight into the vertex, texture-coordinate and triangle lists; each list is first given room
    /// for the most the lattice can produce and then cut to what was written.
    /// </summary>
    void TriangulateSquares(float[,] xPercents, float[,] yPercents, float squareSize)
    {
        var grid = squareGrid!;
        grid.FindFlatRectangles();
        // A rectangle fanned from its middle adds that point to the lattice's nodes.
        int vertexRoom = grid.vertexIndices.Length + grid.flats.Count;
        CollectionsMarshal.SetCount(vertices, vertexRoom);
        CollectionsMarshal.SetCount(uvs, vertexRoom);
        CollectionsMarshal.SetCount(triangles, SurfaceBuilder.MostIndicesPerSquare * grid.squares.Length);
        if (firstOutlineNeighbour.Length < vertexRoom)
        {
            firstOutlineNeighbour = new int[vertexRoom];
            secondOutlineNeighbour = new int[vertexRoom];
            outerSidesOfVertex = new byte[vertexRoom];
            wallEndsAtVertex = new bool[vertexRoom];
        }
        // Both texture coordinates come from the first dimension, over ((-N) div 2)·s .. (N div 2)·s.
        int firstDimension = grid.nx;
        var builder = new SurfaceBuilder
        {
            grid = grid,
            vertices = CollectionsMarshal.AsSpan(vertices),
            uvs = CollectionsMarshal.AsSpan(uvs),
            triangles = CollectionsMarshal.AsSpan(triangles),
            firstOutlineNeighbour = firstOutlineNeighbour,
            secondOutlineNeighbour = secondOutlineNeighbour,
            outerSidesOfVertex = outerSidesOfVertex,
            wallEndsAtVertex = wallEndsAtVertex,
            outerSides = SquareSide.All & ~joinedSides,
            xPercents = ArrayUtils.Flat(xPercents),
            yPercents = ArrayUtils.Flat(yPercents),
            // The contour fractions may cover more than the map: each is read at its own [x, y].
            xPercentRows = xPercents.GetLength(1),
            yPercentRows = yPercents.GetLength(1),
            squareSize = squareSize,
            uvLow = (-firstDimension / 2) * squareSize,
            uvHigh = (firstDimension / 2) * squareSize,
        };
        var squares = ArrayUtils.Flat(grid.squares);
        int columns = grid.nx - 1, rows = grid.ny - 1;
        for (int x = 0; x < columns; x++)
        {
            int sides = (x == 0 ? SquareSide.Left : 0) | (x == columns - 1 ? SquareSide.Right : 0);
            var column = squares.Slice(x * rows, rows);
            for (int y = 0; y < rows; y++)
            {
                int configuration = column[y].configuration;
                if (configuration == 0) continue;
                int borderSides = sides | (y == 0 ? SquareSide.Bottom : 0) | (y == rows - 1 ? SquareSide.Top : 0);
                if (configuration != SquareGrid.Full) builder.TriangulateSquare(column[y], x, y, borderSides);
                else if (borderSides != 0) builder.LinkBorderSides(column[y], x, y, borderSides);
            }
        }
        var flats = CollectionsMarshal.AsSpan(grid.flats);
        for (int i = 0; i < flats.Length; i++) builder.TriangulateRectangle(flats[i]);
        CollectionsMarshal.SetCount(vertices, builder.vertexCount);
        CollectionsMarshal.SetCount(uvs, builder.vertexCount);
        CollectionsMarshal.SetCount(triangles, builder.indexCount);
    }

    void CreateWallMesh()
    {
        CalculateMeshOutlines();
        WriteWalls(wallVertices, wallTriangles, mergeOuterRuns: true);
        wallMesh ??= new Mesh { name = SceneObject.name + " walls" };
        wallMesh.SetGeometry(CollectionsMarshal.AsSpan(wallVertices), CollectionsMarshal.AsSpan(wallTriangles), recalculateNormals: false);
        walls.mesh = wallMesh;

        if (meshColliderUpdateCounter >= ColliderRefreshAt)
        {
            meshColliderUpdateCounter = 0;
            wallCollider ??= walls.SceneObject.RequireComponent<MeshCollider>();
            // The collider takes a quad for every outline edge, and keeps its own copy: between refreshes it must go
            // on holding the older walls.
            WriteWalls(colliderVertices, colliderTriangles, mergeOuterRuns: false);
            colliderMesh ??= new Mesh { name = SceneObject.name + " wall collider" };
            colliderMesh.SetGeometry(CollectionsMarshal.AsSpan(colliderVertices), CollectionsMarshal.AsSpan(colliderTriangles), recalculateNormals: false);
            wallCollider.Mesh = colliderMesh;
        }
        meshColliderUpdateCounter++;
    }

    /// <summary>
    /// A quad hanging from each outline edge, in outline order; with <paramref name="mergeOuterRuns"/> a straight run
    /// of edges along one outer side of the chunk becomes one quad, broken only where the surface's edge above has a
    /// point (each outline is then started at such a point, so no run is cut at the outline's start).
    /// </summary>
    void WriteWalls(List<Vector3> quadVertexList, List<int> quadTriangleList, bool mergeOuterRuns)
    {
        int most = outlines.EdgeCount;
        CollectionsMarshal.SetCount(quadVertexList, 4 * most);
        CollectionsMarshal.SetCount(quadTriangleList, 6 * most);
        var quadVertices = CollectionsMarshal.AsSpan(quadVertexList);
        var quadTriangles = CollectionsMarshal.AsSpan(quadTriangleList);
        var surface = CollectionsMarshal.AsSpan(vertices);
        int quads = 0;
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            int edges = outline.Length - 1;
            int first = 0;
            if (mergeOuterRuns)
                while (first < edges && GoesOnThrough(outline, first)) first++;
            if (first == edges) first = 0;
            int runStart = outline[first];
            for (int e = 0; e < edges; e++)
            {
                int i = (first + e) % edges;
                int end = outline[i + 1];
                // The run goes on when the next edge continues it along the same outer side.
                if (mergeOuterRuns && e + 1 < edges && GoesOnThrough(outline, i + 1 == edges ? 0 : i + 1)) continue;
                WriteQuad(quadVertices, quadTriangles, quads++, surface[runStart], surface[end]);
                runStart = end;
            }
        }
        CollectionsMarshal.SetCount(quadVertexList, 4 * quads);
        CollectionsMarshal.SetCount(quadTriangleList, 6 * quads);
    }

    /// <summary>Whether the walls of the edges before and after outline point <paramref name="i"/> are one: both lie along the same outer side and no polygon has the point as a corner.</summary>
    bool GoesOnThrough(ReadOnlySpan<int> outline, int i)
    {
        int point = outline[i];
        if (wallEndsAtVertex[point]) return false;
        int before = outline[i == 0 ? outline.Length - 2 : i - 1], after = outline[i + 1];
        return (outerSidesOfVertex[before] & outerSidesOfVertex[point] & outerSidesOfVertex[after]) != 0;
    }

    static void WriteQuad(Span<Vector3> quadVertices, Span<int> quadTriangles, int q, Vector3 a, Vector3 b)
    {
        var down = new Vector3(0, -WallDepth, 0);
        int k = 4 * q;
        var quad = quadVertices.Slice(k, 4);
        quad[0] = a;
        quad[1] = b;
        quad[2] = a + down;
        quad[3] = b + down;
        // One winding: the collider is solid on both faces of a triangle, and a mesh without normals is drawn from both sides.
        var indices = quadTriangles.Slice(6 * q, 6);
        indices[0] = k; indices[1] = k + 2; indices[2] = k + 3;
        indices[3] = k + 3; indices[4] = k + 1; indices[5] = k;
    }

    /// <summary>
    /// The closed outlines, each started at its lowest vertex and first walked toward the neighbour that vertex's
    /// triangles meet first. Every outline vertex has exactly two outline neighbours (an edge lies on the outline
    /// when only one triangle has it), so the walk just leaves by the neighbour it did not come from.
    /// </summary>
    void CalculateMeshOutlines()
    {
        var first = firstOutlineNeighbour.AsSpan(0, vertices.Count);
        var second = secondOutlineNeighbour.AsSpan(0, vertices.Count);
        for (int start = 0; start < first.Length; start++)
        {
            if (first[start] < 0) continue;
            outlines.Begin(start);
            int previous = start, current = first[start];
            first[start] = -1;
            while (current != start && current >= 0)
            {
                outlines.Append(current);
                int next = first[current] == previous ? second[current] : first[current];
                // A walked vertex is cleared, so the search for the next outline's start passes it by.
                first[current] = -1;
                previous = current;
                current = next;
            }
            outlines.Append(start);
        }
    }

    /// <summary>The sides of a square, as bits: the sides that lie on the chunk's border, or that a polygon edge runs along.</summary>
    static class SquareSide
    {
        public const int Left = 1, Right = 2, Bottom = 4, Top = 8, All = 15;
    }

    /// <summary>
    /// One build's writing state. Nodes are named by corner codes 0..7 (topLeft, topRight, bottomRight, bottomLeft,
    /// centreTop, centreRight, centreBottom, centreLeft); each configuration's polygon is a run of codes.
    /// </summary>
    ref struct SurfaceBuilder
    {
        /// <summary>A six-sided polygon gives four triangles.</summary>
        public const int MostIndicesPerSquare = 12;

        public SquareGrid grid;
        public Span<Vector3> vertices;
        public Span<Vector2> uvs;
        public Span<int> triangles;
        public Span<int> firstOutlineNeighbour, secondOutlineNeighbour;
        public Span<byte> outerSidesOfVertex;
        public Span<bool> wallEndsAtVertex;
        public int outerSides;
        public ReadOnlySpan<float> xPercents, yPercents;
        public int xPercentRows, yPercentRows;
        public float squareSize, uvLow, uvHigh;
        public int vertexCount, indexCount;

        // The polygon of each configuration (configuration 0 has none), seen from above clockwise.
        static ReadOnlySpan<byte> PolygonCodes =>
        [
            7, 6, 3, // 1: centreLeft, centreBottom, bottomLeft
            2, 6, 5, // 2: bottomRight, centreBottom, centreRight
            5, 2, 3, 7, // 3: centreRight, bottomRight, bottomLeft, centreLeft
            1, 5, 4, // 4: topRight, centreRight, centreTop
            4, 1, 5, 6, 3, 7, // 5: centreTop, topRight, centreRight, centreBottom, bottomLeft, centreLeft
            4, 1, 2, 6, // 6: centreTop, topRight, bottomRight, centreBottom
            4, 1, 2, 3, 7, // 7: centreTop, topRight, bottomRight, bottomLeft, centreLeft
            0, 4, 7, // 8: topLeft, centreTop, centreLeft
            0, 4, 6, 3, // 9: topLeft, centreTop, centreBottom, bottomLeft
            0, 4, 5, 2, 6, 7, // 10: topLeft, centreTop, centreRight, bottomRight, centreBottom, centreLeft
            0, 4, 5, 2, 3, // 11: topLeft, centreTop, centreRight, bottomRight, bottomLeft
            0, 1, 5, 7, // 12: topLeft, topRight, centreRight, centreLeft
            0, 1, 5, 6, 3, // 13: topLeft, topRight, centreRight, centreBottom, bottomLeft
            0, 1, 2, 6, 7, // 14: topLeft, topRight, bottomRight, centreBottom, centreLeft
            0, 1, 2, 3, // 15: topLeft, topRight, bottomRight, bottomLeft
        ];
        static ReadOnlySpan<byte> PolygonStart => [0, 0, 3, 6, 10, 13, 19, 23, 28, 31, 35, 41, 46, 50, 55, 60];
        static ReadOnlySpan<byte> PolygonLength => [0, 3, 3, 4, 3, 6, 4, 5, 3, 4, 6, 5, 4, 5, 5, 4];
        // Where each code sits: the tile it belongs to relative to bottomLeft, and which of the tile's nodes it is.
        static ReadOnlySpan<byte> CodeTileX => [0, 1, 1, 0, 0, 1, 0, 0];
        static ReadOnlySpan<byte> CodeTileY => [1, 1, 0, 0, 1, 0, 0, 0];
        static ReadOnlySpan<byte> CodeKind => [NodeKind.Centre, NodeKind.Centre, NodeKind.Centre, NodeKind.Centre, NodeKind.Right, NodeKind.Above, NodeKind.Right, NodeKind.Above];
        static ReadOnlySpan<byte> CodeSides =>
        [
            SquareSide.Top | SquareSide.Left, SquareSide.Top | SquareSide.Right, SquareSide.Bottom | SquareSide.Right, SquareSide.Bottom | SquareSide.Left,
            SquareSide.Top, SquareSide.Right, SquareSide.Bottom, SquareSide.Left,
        ];

        /// <summary>
        /// For configuration c and border sides b at [c·16 + b]: bit j set when polygon edge j (point j to point j+1,
        /// the last back to the first) lies on the outline. Edges along a side inside the chunk are shared with the
        /// neighbouring square's polygon; edges across the square and edges on the chunk's border are not.
        /// </summary>
        static readonly byte[] OutlineEdges = BuildOutlineEdges();

        static byte[] BuildOutlineEdges()
        {
            var table = new byte[16 * 16];
            for (int configuration = 1; configuration < 16; configuration++)
            {
                var polygon = PolygonCodes.Slice(PolygonStart[configuration], PolygonLength[configuration]);
                for (int border = 0; border < 16; border++)
                {
                    int bits = 0;
                    for (int j = 0; j < polygon.Length; j++)
                    {
                        // Two crossings share no side: the edge runs across the square.
                        int side = CodeSides[polygon[j]] & CodeSides[polygon[(j + 1) % polygon.Length]];
                        if (side == 0 || (side & border) != 0) bits |= 1 << j;
                    }
                    table[configuration * 16 + border] = (byte)bits;
                }
            }
            return table;
        }

        public void TriangulateSquare(in Square square, int x, int y, int borderSides)
        {
            int configuration = square.configuration;
            var polygon = PolygonCodes.Slice(PolygonStart[configuration], PolygonLength[configuration]);
            MeshFromPoints(square, polygon, x, y, OutlineEdges[configuration * 16 + borderSides]);
        }

        /// <summary>
        /// A fan from the first point; seen from above every polygon runs clockwise. The points become vertices in
        /// polygon order, each just before the first triangle that uses it.
        /// </summary>
        void MeshFromPoints(in Square square, ReadOnlySpan<byte> polygon, int x, int y, int outlineEdges)
        {
            int first = AssignVertex(square, polygon[0], x, y);
            int previous = AssignVertex(square, polygon[1], x, y);
            int last = polygon.Length - 1;
            for (int i = 2; i <= last; i++)
            {
                int current = AssignVertex(square, polygon[i], x, y);
                CreateTriangle(first, previous, current);
                if (outlineEdges != 0)
                    LinkOutlineEdges(first, previous, current, i == 2 && (outlineEdges & 1) != 0, (outlineEdges >> (i - 1) & 1) != 0, i == last && (outlineEdges >> last & 1) != 0);
                previous = current;
            }
        }

        /// <summary>
        /// A full square on the chunk's border. Its triangles are its flat rectangle's, but its border sides are outline
        /// edges: they are linked here, and their vertices made, in the order the square's own two triangles would
        /// meet them (topLeft, topRight, bottomRight; topLeft, bottomRight, bottomLeft), so that the outlines and the
        /// walls come out exactly as they would from the square triangulated on its own.
        /// </summary>
        public void LinkBorderSides(in Square square, int x, int y, int borderSides)
        {
            int topLeft = BorderVertex(square, 0, x, y, borderSides), topRight = BorderVertex(square, 1, x, y, borderSides);
            int bottomRight = BorderVertex(square, 2, x, y, borderSides), bottomLeft = BorderVertex(square, 3, x, y, borderSides);
            if ((borderSides & SquareSide.Top) != 0) LinkBoth(topLeft, topRight);
            if ((borderSides & SquareSide.Right) != 0) LinkBoth(topRight, bottomRight);
            if ((borderSides & SquareSide.Left) != 0) LinkBoth(topLeft, bottomLeft);
            if ((borderSides & SquareSide.Bottom) != 0) LinkBoth(bottomRight, bottomLeft);
        }

        /// <summary>The corner's vertex when it lies on one of the border sides, else -1 (the rectangle makes it if it needs it).</summary>
        int BorderVertex(in Square square, int code, int x, int y, int borderSides) =>
            (CodeSides[code] & borderSides) != 0 ? AssignVertex(square, code, x, y) : -1;

        void LinkBoth(int a, int b)
        {
            Link(a, b);
            Link(b, a);
        }

        /// <summary>
        /// A flat rectangle as one polygon. Its outline runs clockwise through every tile centre on it that another
        /// polygon has as a corner, and along a joined side of the chunk through every tile centre (the neighbouring
        /// chunk has them all), so neighbouring triangles always meet along whole edges and the rasteriser leaves no
        /// crack between them; the drawn walls break exactly at these points too. It is fanned from a corner that has
        /// no such tile on either of its sides, or else from its middle.
        /// </summary>
        public void TriangulateRectangle(in SquareGrid.FlatRectangle r)
        {
            int left = r.x, right = r.x + r.width, bottom = r.y, top = r.y + r.height;
            Span<int> sideStart = stackalloc int[5];
            int count = 0;
            // Clockwise from above, from the top-left corner: along the top, down the right, back along the bottom, up the left.
            sideStart[0] = count;
            bool topJoined = top == grid.ny - 1 && (outerSides & SquareSide.Top) == 0;
            bool rightJoined = right == grid.nx - 1 && (outerSides & SquareSide.Right) == 0;
            bool bottomJoined = bottom == 0 && (outerSides & SquareSide.Bottom) == 0;
            bool leftJoined = left == 0 && (outerSides & SquareSide.Left) == 0;
            for (int x = left; x < right; x++) AddRingTile(ref count, x, top, x == left || topJoined);
            sideStart[1] = count;
            for (int y = top; y > bottom; y--) AddRingTile(ref count, right, y, y == top || rightJoined);
            sideStart[2] = count;
            for (int x = right; x > left; x--) AddRingTile(ref count, x, bottom, x == right || bottomJoined);
            sideStart[3] = count;
            for (int y = bottom; y < top; y++) AddRingTile(ref count, left, y, y == bottom || leftJoined);
            sideStart[4] = count;
            var ring = grid.ring.AsSpan(0, count);
            for (int corner = 0; corner < 4; corner++)
            {
                int previousSide = (corner + 3) % 4;
                if (sideStart[corner + 1] - sideStart[corner] == 1 && sideStart[previousSide + 1] - sideStart[previousSide] == 1)
                {
                    FanFromCorner(ring, sideStart[corner]);
                    return;
                }
            }
            float middleX = (grid.columnX[left] + grid.columnX[right]) / 2, middleZ = (grid.rowZ[bottom] + grid.rowZ[top]) / 2;
            FanFromMiddle(ring, AddPoint(middleX, middleZ));
        }

        /// <summary>Puts the tile centre on the ring when it is a corner of the ring or of another polygon, or when it must be.</summary>
        void AddRingTile(ref int count, int tileX, int tileY, bool always)
        {
            int tile = tileX * grid.ny + tileY;
            if (!always && !grid.cornerUsed[tile]) return;
            ref int vertexIndex = ref grid.vertexIndices[tile];
            if (vertexIndex < 0) vertexIndex = AddVertex(tileX, tileY, NodeKind.Centre);
            grid.ring[count++] = vertexIndex;
        }

        /// <summary>Triangles from the ring's point <paramref name="apex"/> to each of its edges but the two it ends itself.</summary>
        void FanFromCorner(ReadOnlySpan<int> ring, int apex)
        {
            int n = ring.Length;
            for (int i = 1; i + 1 < n; i++) CreateTriangle(ring[apex], ring[(apex + i) % n], ring[(apex + i + 1) % n]);
        }

        /// <summary>A triangle from the vertex <paramref name="middle"/> to each edge of the ring.</summary>
        void FanFromMiddle(ReadOnlySpan<int> ring, int middle)
        {
            for (int j = 0; j < ring.Length; j++) CreateTriangle(middle, ring[j], ring[j + 1 == ring.Length ? 0 : j + 1]);
        }

        /// <summary>A node new to this build becomes a vertex, with its texture coordinates; a used one is reused.</summary>
        int AssignVertex(in Square square, int code, int x, int y)
        {
            ref int vertexIndex = ref grid.vertexIndices[square[code]];
            if (vertexIndex < 0) vertexIndex = AddVertex(x + CodeTileX[code], y + CodeTileY[code], CodeKind[code]);
            return vertexIndex;
        }

        int AddVertex(int tileX, int tileY, int kind)
        {
            float px = grid.columnX[tileX], pz = grid.rowZ[tileY];
            int tile = tileX * grid.ny + tileY;
            if (kind == NodeKind.Right) px += squareSize * xPercents[tileX * xPercentRows + tileY];
            else if (kind == NodeKind.Above) pz += squareSize * yPercents[tileX * yPercentRows + tileY];
            int v = AddPoint(px, pz);
            if (kind == NodeKind.Centre)
            {
                int sides = (tileX == 0 ? SquareSide.Left : 0) | (tileX == grid.nx - 1 ? SquareSide.Right : 0) |
                    (tileY == 0 ? SquareSide.Bottom : 0) | (tileY == grid.ny - 1 ? SquareSide.Top : 0);
                outerSidesOfVertex[v] = (byte)(sides & outerSides);
                // A run of wall along an outer side goes on through a tile centre that no polygon has as a corner,
                // and turns at the chunk's corners.
                wallEndsAtVertex[v] = grid.cornerUsed[tile] || (sides & (sides - 1)) != 0;
            }
            return v;
        }

        int AddPoint(float px, float pz)
        {
            int v = vertexCount++;
            vertices[v] = new Vector3(px, 0, pz);
            uvs[v] = new Vector2(InverseLerp(uvLow, uvHigh, px), InverseLerp(uvLow, uvHigh, pz));
            firstOutlineNeighbour[v] = secondOutlineNeighbour[v] = -1;
            outerSidesOfVertex[v] = 0;
            wallEndsAtVertex[v] = true;
            return v;
        }

        void CreateTriangle(int a, int b, int c)
        {
            var triangle = triangles.Slice(indexCount, 3);
            triangle[0] = a;
            triangle[1] = b;
            triangle[2] = c;
            indexCount += 3;
        }

        /// <summary>
        /// Links the ends of a triangle's outline edges (a to b, c to a, b to c). Each vertex so meets its outline
        /// neighbours in the order of its triangles, and inside one triangle in the order a, b, c.
        /// </summary>
        void LinkOutlineEdges(int a, int b, int c, bool abOnOutline, bool bcOnOutline, bool caOnOutline)
        {
            if (abOnOutline) { Link(a, b); Link(b, a); }
            if (caOnOutline) { Link(a, c); Link(c, a); }
            if (bcOnOutline) { Link(b, c); Link(c, b); }
        }

        void Link(int vertex, int neighbour)
        {
            if (firstOutlineNeighbour[vertex] < 0) firstOutlineNeighbour[vertex] = neighbour;
            else secondOutlineNeighbour[vertex] = neighbour;
        }

        static float InverseLerp(float a, float b, float t) => a == b ? 0f : Math.Clamp((t - a) / (b - a), 0f, 1f);
    }

    /// <summary>Which node of its tile a lattice node is: the centre, the crossing toward +X, or toward +Z.</summary>
    static class NodeKind
    {
        public const byte Centre = 0, Right = 1, Above = 2;
    }

    /// <summary>
    /// Four tile centres and the four crossings between them, as lattice ids (tile t's centre is t, its crossing toward
    /// +X t + T and toward +Z t + 2T, T the number of tiles); top is +Z, right is +X. Neighbouring squares share ids,
    /// so each node becomes at most one vertex.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Square
    {
        public int topLeft, topRight, bottomRight, bottomLeft;
        public int centreTop, centreRight, centreBottom, centreLeft;
        public int configuration;

        public Square(int topLeft, int topRight, int bottomRight, int bottomLeft, int tileCount)
        {
            this.topLeft = topLeft;
            this.topRight = topRight;
            this.bottomRight = bottomRight;
            this.bottomLeft = bottomLeft;
            centreTop = topLeft + tileCount;
            centreRight = bottomRight + 2 * tileCount;
            centreBottom = bottomLeft + tileCount;
            centreLeft = bottomLeft + 2 * tileCount;
            configuration = 0;
        }

        /// <summary>The node id of a corner code, 0..7 in the order of the fields.</summary>
        internal readonly int this[int code] => Unsafe.Add(ref Unsafe.AsRef(in topLeft), code);
    }

    /// <summary>
    /// The lattice of one chunk: every tile's centre and its two crossings as node ids, and the (Nx-1) x (Ny-1)
    /// squares between the centres. A rebuild of the same size refills it. Node positions are not kept: a node's
    /// position is worked out from the grids when it first becomes a vertex.
    /// </summary>
    public sealed class SquareGrid
    {
        /// <summary>The configuration of a square whose four tiles are walls.</summary>
        internal const int Full = 15;

        public Square[,] squares;
        internal readonly int nx, ny;
        /// <summary>Per node id, its surface vertex; -1 until the node is first used in a polygon.</summary>
        internal readonly int[] vertexIndices;
        /// <summary>Local X of each column of tile centres, local Z of each row.</summary>
        internal readonly float[] columnX, rowZ;
        /// <summary>This build's flat rectangles: together they cover the full squares, each square once.</summary>
        internal readonly List<FlatRectangle> flats = new();
        /// <summary>Per tile, whether some polygon of this build has its centre as a corner.</summary>
        internal readonly bool[] cornerUsed;
        /// <summary>One rectangle's outline, as vertices, while it is triangulated.</summary>
        internal readonly int[] ring;
        readonly bool[] inFlat;

        /// <summary>Squares x .. x + width − 1 by y .. y + height − 1, all full.</summary>
        internal readonly record struct FlatRectangle(int x, int y, int width, int height);

        public SquareGrid(int[,] map, float squareSize)
        {
            nx = map.GetLength(0);
            ny = map.GetLength(1);
            int tiles = nx * ny;
            vertexIndices = new int[3 * tiles];
            columnX = new float[nx];
            rowZ = new float[ny];
            squares = new Square[Math.Max(nx - 1, 0), Math.Max(ny - 1, 0)];
            cornerUsed = new bool[tiles];
            inFlat = new bool[squares.Length];
            ring = new int[2 * (nx + ny)];
            for (int x = 0; x < nx - 1; x++)
                for (int y = 0; y < ny - 1; y++)
                    squares[x, y] = new Square(Tile(x, y + 1), Tile(x + 1, y + 1), Tile(x + 1, y), Tile(x, y), tiles);
            Refresh(map, squareSize);
        }

        int Tile(int x, int y) => x * ny + y;

        /// <summary>
        /// Covers the full squares with rectangles, greedily in memory order (each as tall as its column allows, then
        /// as wide as the columns beside it allow), and marks every tile centre a polygon has as a corner: the
        /// rectangles' corners and the wall tiles of the squares the contour crosses.
        /// </summary>
        internal void FindFlatRectangles()
        {
            flats.Clear();
            Array.Clear(inFlat);
            Array.Clear(cornerUsed);
            var flat = ArrayUtils.Flat(squares);
            int columns = nx - 1, rows = ny - 1;
            for (int x = 0; x < columns; x++)
                for (int y = 0; y < rows; y++)
                {
                    int i = x * rows + y;
                    ref readonly var square = ref flat[i];
                    if (square.configuration == 0 || inFlat[i]) continue;
                    if (square.configuration != Full)
                    {
                        MarkWallCorners(square);
                        continue;
                    }
                    int height = 1;
                    while (y + height < rows && IsFreeFull(flat, i + height)) height++;
                    int width = 1;
                    while (x + width < columns && ColumnIsFreeFull(flat, (x + width) * rows + y, height)) width++;
                    for (int u = 0; u < width; u++) inFlat.AsSpan((x + u) * rows + y, height).Fill(true);
                    flats.Add(new FlatRectangle(x, y, width, height));
                    cornerUsed[Tile(x, y)] = cornerUsed[Tile(x + width, y)] = true;
                    cornerUsed[Tile(x, y + height)] = cornerUsed[Tile(x + width, y + height)] = true;
                }
        }

        bool IsFreeFull(ReadOnlySpan<Square> flat, int i) => flat[i].configuration == Full && !inFlat[i];

        bool ColumnIsFreeFull(ReadOnlySpan<Square> flat, int start, int height)
        {
            for (int k = 0; k < height; k++)
                if (!IsFreeFull(flat, start + k)) return false;
            return true;
        }

        /// <summary>A crossed square's polygon has each of its wall tiles as a corner.</summary>
        void MarkWallCorners(in Square square)
        {
            int c = square.configuration;
            if ((c & 8) != 0) cornerUsed[square.topLeft] = true;
            if ((c & 4) != 0) cornerUsed[square.topRight] = true;
            if ((c & 2) != 0) cornerUsed[square.bottomRight] = true;
            if ((c & 1) != 0) cornerUsed[square.bottomLeft] = true;
        }

        internal bool Fits(int[,] map) => map.GetLength(0) == nx && map.GetLength(1) == ny;

        /// <summary>No node has a vertex yet, the centres are placed for this square size, and every square's configuration is read from the map.</summary>
        internal void Refresh(int[,] map, float squareSize)
        {
            vertexIndices.AsSpan().Fill(-1);
            float s = squareSize;
            for (int x = 0; x < nx; x++) columnX[x] = s * x - nx * s / 2f + s / 2f;
            for (int y = 0; y < ny; y++) rowZ[y] = s * y - ny * s / 2f + s / 2f;

            // Only the value 1 is a wall.
            var tiles = ArrayUtils.Flat(map);
            var flat = ArrayUtils.Flat(squares);
            int rows = ny - 1;
            for (int x = 0; x < nx - 1; x++)
            {
                var left = tiles.Slice(x * ny, ny);
                var right = tiles.Slice((x + 1) * ny, ny);
                var column = flat.Slice(x * rows, rows);
                for (int y = 0; y < rows; y++)
                    column[y].configuration = (left[y + 1] == 1 ? 8 : 0) | (right[y + 1] == 1 ? 4 : 0) | (right[y] == 1 ? 2 : 0) | (left[y] == 1 ? 1 : 0);
            }
        }
    }
}

/// <summary>Closed outlines as vertex indices, all in one list; each ends with its first index again.</summary>
sealed class OutlineList
{
    readonly List<int> indices = new();
    readonly List<int> starts = new();

    public int Count => starts.Count;

    /// <summary>Consecutive pairs over all outlines: one wall quad each.</summary>
    public int EdgeCount => indices.Count - starts.Count;

    public ReadOnlySpan<int> this[int outline]
    {
        get
        {
            int start = starts[outline];
            int end = outline + 1 < starts.Count ? starts[outline + 1] : indices.Count;
            return CollectionsMarshal.AsSpan(indices).Slice(start, end - start);
        }
    }

    public void Clear()
    {
        indices.Clear();
        starts.Clear();
    }

    public void Begin(int vertexIndex)
    {
        starts.Add(indices.Count);
        indices.Add(vertexIndex);
    }

    public void Append(int vertexIndex) => indices.Add(vertexIndex);
}
