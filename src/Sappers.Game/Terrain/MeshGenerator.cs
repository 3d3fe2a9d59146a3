using System.Numerics;
using System.Runtime.InteropServices;
using Sappers.Engine;

/// <summary>
/// Marching squares over one chunk: the top surface of its solid tiles, a wall hanging 0.5 down from every outline of
/// that surface, and (every second build) the wall collider. Every build gives what a build from the grids alone
/// gives; the lattice's nodes and squares, the lists, the dictionary and the set are kept from build to build and
/// filled afresh, so that a rebuild of the same size allocates nothing. A build from the tiles of the build before
/// (the fractions alone changed, as in the chunks a dig stroke passes near) only moves what the fractions place.
/// </summary>
public sealed class MeshGenerator : Component
{
    internal const float WallDepth = 0.5f;
    /// <summary>The collider is refreshed when the counter has reached this; starting above it refreshes on the first build.</summary>
    const int ColliderRefreshAt = 2;

    [Configured] public MeshFilter cave = null!;
    [Configured] public MeshFilter walls = null!;

    /// <summary>The node and square lattice of the latest build.</summary>
    public SquareGrid? squareGrid;
    /// <summary>Surface vertices of the latest build.</summary>
    public readonly List<Vector3> vertices = new();
    /// <summary>Surface triangle indices, three per triangle.</summary>
    public readonly List<int> triangles = new();
    /// <summary>For each surface vertex index, every surface triangle that uses it, in order of creation.</summary>
    public readonly TriangleDictionary triangleDictionary;
    /// <summary>Closed outlines of the surface as vertex indices; each ends with its first index again.</summary>
    public readonly List<List<int>> outlines = new();
    /// <summary>Vertex indices already placed on an outline during the current build.</summary>
    public readonly VertexSet checkedVertices = new();
    public readonly List<Vector3> wallVertices = new();
    public readonly List<int> wallTriangles = new();
    /// <summary>The collider on the walls' object, looked up on first need.</summary>
    public MeshCollider? wallCollider;
    public int meshColliderUpdateCounter = 5;

    readonly List<Vector2> uvs = new();
    /// <summary>Every outline list made so far; a build takes them again in turn.</summary>
    readonly List<List<int>> outlineLists = new();
    /// <summary>Per surface vertex: whether it may lie on an outline (see <see cref="MarkOutlineCandidates"/>).</summary>
    bool[] mayBeOnOutline = [];
    /// <summary>The tiles the latest whole build was made from (empty after none); <see cref="keptTiles"/> holds their memory between builds.</summary>
    int[] builtTiles = [], keptTiles = [];
    /// <summary>The sides of the chunk's border, as bits.</summary>
    const int Left = 1, Right = 2, Bottom = 4, Top = 8;

    Mesh? caveMesh, wallMesh, colliderMesh;

    public MeshGenerator() => triangleDictionary = new TriangleDictionary(triangles);

    /// <summary>Replaces the surface and wall meshes from the grids, and on schedule the collider's mesh.</summary>
    public void GenerateMesh(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
    {
        if (squareGrid != null && squareGrid.Fits(map) && builtTiles.AsSpan().SequenceEqual(ArrayUtils.Flat(map)))
        {
            // The tiles of the latest build: every vertex index, triangle, list and outline a build would make is the
            // one already made (they follow from the squares' configurations alone); only the places move with the
            // contour fractions.
            squareGrid.Move(xPercents, yPercents, squareSize, CollectionsMarshal.AsSpan(vertices));
            SetSurfaceMesh(map.GetLength(0), squareSize);
            CreateWallMesh(sameOutlines: true);
            return;
        }
        // Until this build is whole, the next one makes everything afresh.
        builtTiles = [];
        outlines.Clear();
        checkedVertices.Clear();

        if (squareGrid != null && squareGrid.Fits(map)) squareGrid.Refresh(map, xPercents, yPercents, squareSize);
        else squareGrid = new SquareGrid(map, xPercents, yPercents, squareSize);

        vertices.Clear();
        triangles.Clear();
        // Room for the most a lattice can give (every node a vertex, four triangles a square), so that no list grows
        // during the build; the lists are cut to what was written.
        var squares = ArrayUtils.Flat(squareGrid.squares);
        int rows = squareGrid.squares.GetLength(1), columns = rows == 0 ? 0 : squares.Length / rows;
        int nodes = 3 * map.GetLength(0) * map.GetLength(1);
        if (mayBeOnOutline.Length < nodes) mayBeOnOutline = new bool[nodes];
        CollectionsMarshal.SetCount(vertices, nodes);
        CollectionsMarshal.SetCount(triangles, 12 * squares.Length);
        var surface = new SurfaceWriter(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(triangles), triangleDictionary.Open(nodes));
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                var square = squares[x * rows + y];
                TriangulateSquare(ref surface, square);
                int border = (x == 0 ? Left : 0) | (x == columns - 1 ? Right : 0) | (y == 0 ? Bottom : 0) | (y == rows - 1 ? Top : 0);
                if (square.configuration != SquareGrid.Full) MarkOutlineCandidates(square);
                if (border != 0) MarkBorderCandidates(square, border);
            }
        CollectionsMarshal.SetCount(vertices, surface.vertexCount);
        CollectionsMarshal.SetCount(triangles, surface.indexCount);

        SetSurfaceMesh(map.GetLength(0), squareSize);
        CreateWallMesh(sameOutlines: false);
        var tiles = ArrayUtils.Flat(map);
        if (keptTiles.Length != tiles.Length) keptTiles = new int[tiles.Length];
        tiles.CopyTo(keptTiles);
        builtTiles = keptTiles;
    }

    void SetSurfaceMesh(int firstDimension, float squareSize)
    {
        caveMesh ??= new Mesh { name = SceneObject.name + " cave" };
        caveMesh.SetGeometry(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(triangles), recalculateNormals: true);
        SetTextureCoordinates(firstDimension, squareSize);
        caveMesh.SetUVs(CollectionsMarshal.AsSpan(uvs));
        cave.mesh = caveMesh;
    }

    void TriangulateSquare(ref SurfaceWriter surface, Square square)
    {
        switch (square.configuration)
        {
            case 1: MeshFromPoints(ref surface, square.centreLeft, square.centreBottom, square.bottomLeft); break;
            case 2: MeshFromPoints(ref surface, square.bottomRight, square.centreBottom, square.centreRight); break;
            case 3: MeshFromPoints(ref surface, square.centreRight, square.bottomRight, square.bottomLeft, square.centreLeft); break;
            case 4: MeshFromPoints(ref surface, square.topRight, square.centreRight, square.centreTop); break;
            case 5: MeshFromPoints(ref surface, square.centreTop, square.topRight, square.centreRight, square.centreBottom, square.bottomLeft, square.centreLeft); break;
            case 6: MeshFromPoints(ref surface, square.centreTop, square.topRight, square.bottomRight, square.centreBottom); break;
            case 7: MeshFromPoints(ref surface, square.centreTop, square.topRight, square.bottomRight, square.bottomLeft, square.centreLeft); break;
            case 8: MeshFromPoints(ref surface, square.topLeft, square.centreTop, square.centreLeft); break;
            case 9: MeshFromPoints(ref surface, square.topLeft, square.centreTop, square.centreBottom, square.bottomLeft); break;
            case 10: MeshFromPoints(ref surface, square.topLeft, square.centreTop, square.centreRight, square.bottomRight, square.centreBottom, square.centreLeft); break;
            case 11: MeshFromPoints(ref surface, square.topLeft, square.centreTop, square.centreRight, square.bottomRight, square.bottomLeft); break;
            case 12: MeshFromPoints(ref surface, square.topLeft, square.topRight, square.centreRight, square.centreLeft); break;
            case 13: MeshFromPoints(ref surface, square.topLeft, square.topRight, square.centreRight, square.centreBottom, square.bottomLeft); break;
            case 14: MeshFromPoints(ref surface, square.topLeft, square.topRight, square.bottomRight, square.centreBottom, square.centreLeft); break;
            case 15: MeshFromPoints(ref surface, square.topLeft, square.topRight, square.bottomRight, square.bottomLeft); break;
        }
    }

    /// <summary>A fan from the first point, a triangle for each point after the second; seen from above every polygon runs clockwise.</summary>
    static void MeshFromPoints(ref SurfaceWriter surface, Node a, Node b, Node c, Node? d = null, Node? e = null, Node? f = null)
    {
        // The polygon's three to six points travel as arguments: a span built at each of the fifteen calls above would
        // have its room cleared on every square.
        AssignVertices(ref surface, a, b, c, d, e, f);
        CreateTriangle(ref surface, a.vertexIndex, b.vertexIndex, c.vertexIndex);
        if (d == null) return;
        CreateTriangle(ref surface, a.vertexIndex, c.vertexIndex, d.vertexIndex);
        if (e == null) return;
        CreateTriangle(ref surface, a.vertexIndex, d.vertexIndex, e.vertexIndex);
        if (f == null) return;
        CreateTriangle(ref surface, a.vertexIndex, e.vertexIndex, f.vertexIndex);
    }

    /// <summary>Gives each point not yet a vertex the next vertex index, in the polygon's order.</summary>
    static void AssignVertices(ref SurfaceWriter surface, Node a, Node b, Node c, Node? d, Node? e, Node? f)
    {
        AssignVertex(ref surface, a);
        AssignVertex(ref surface, b);
        AssignVertex(ref surface, c);
        if (d != null) AssignVertex(ref surface, d);
        if (e != null) AssignVertex(ref surface, e);
        if (f != null) AssignVertex(ref surface, f);
    }

    static void AssignVertex(ref SurfaceWriter surface, Node node)
    {
        if (node.vertexIndex != -1) return;
        node.vertexIndex = surface.vertexCount;
        surface.vertices[surface.vertexCount++] = node.position;
    }

    static void CreateTriangle(ref SurfaceWriter surface, int a, int b, int c)
    {
        var indices = surface.triangles.Slice(surface.indexCount, 3);
        indices[0] = a;
        indices[1] = b;
        indices[2] = c;
        surface.indexCount += 3;
        int triangle = surface.triangleCount++;
        AddTriangleToDictionary(ref surface, a, triangle);
        AddTriangleToDictionary(ref surface, b, triangle);
        AddTriangleToDictionary(ref surface, c, triangle);
    }

    /// <summary>Lists triangle number <paramref name="triangle"/> of <see cref="triangles"/> under one of its corners.</summary>
    static void AddTriangleToDictionary(ref SurfaceWriter surface, int vertexIndexKey, int triangle) => surface.dictionary.Add(vertexIndexKey, triangle);

    /// <summary>
    /// Where the square loop writes: the surface lists' and the dictionary's memory, held in locals through the loop so
    /// that it does not look the lists up again for every triangle.
    /// </summary>
    ref struct SurfaceWriter(Span<Vector3> vertices, Span<int> triangles, TriangleDictionary.Writer dictionary)
    {
        public readonly Span<Vector3> vertices = vertices;
        public readonly Span<int> triangles = triangles;
        public TriangleDictionary.Writer dictionary = dictionary;
        public int vertexCount, indexCount, triangleCount;
    }

    /// <summary>
    /// The crossings of a square the contour crosses, which may lie on an outline. Every other edge of a polygon runs
    /// along a side of its square, and a side inside the chunk is an edge of the polygon next to it as well (its wall
    /// corner is a wall corner there too), so besides the crossings only vertices on the chunk's border
    /// (<see cref="MarkBorderCandidates"/>) can lie on an outline. Most vertices of a slab need no outline search.
    /// </summary>
    void MarkOutlineCandidates(Square square)
    {
        Mark(square.centreTop);
        Mark(square.centreRight);
        Mark(square.centreBottom);
        Mark(square.centreLeft);
    }

    /// <summary>The corners of a square that lie on the chunk's <paramref name="border"/> sides.</summary>
    void MarkBorderCandidates(Square square, int border)
    {
        if ((border & (Top | Left)) != 0) Mark(square.topLeft);
        if ((border & (Top | Right)) != 0) Mark(square.topRight);
        if ((border & (Bottom | Right)) != 0) Mark(square.bottomRight);
        if ((border & (Bottom | Left)) != 0) Mark(square.bottomLeft);
    }

    void Mark(Node node)
    {
        if (node.vertexIndex >= 0) mayBeOnOutline[node.vertexIndex] = true;
    }

    /// <summary>Both coordinates from the first dimension, over the span ((-N) div 2)·s .. (N div 2)·s.</summary>
    void SetTextureCoordinates(int firstDimension, float squareSize)
    {
        float lo = (-firstDimension / 2) * squareSize;
        float hi = (firstDimension / 2) * squareSize;
        CollectionsMarshal.SetCount(uvs, vertices.Count);
        var uv = CollectionsMarshal.AsSpan(uvs);
        var surface = CollectionsMarshal.AsSpan(vertices);
        for (int i = 0; i < surface.Length; i++)
            uv[i] = new Vector2(InverseLerp(lo, hi, surface[i].X), InverseLerp(lo, hi, surface[i].Z));
    }

    static float InverseLerp(float a, float b, float t) => a == b ? 0f : Math.Clamp((t - a) / (b - a), 0f, 1f);

    /// <summary>A quad of four vertices of its own hanging from each outline edge, facing both ways.</summary>
    void CreateWallMesh(bool sameOutlines)
    {
        if (!sameOutlines) CalculateMeshOutlines();
        int edges = 0;
        foreach (var outline in outlines) edges += outline.Count - 1;
        CollectionsMarshal.SetCount(wallVertices, 4 * edges);
        CollectionsMarshal.SetCount(wallTriangles, 12 * edges);
        var points = CollectionsMarshal.AsSpan(wallVertices);
        var corners = CollectionsMarshal.AsSpan(wallTriangles);
        var down = new Vector3(0, -WallDepth, 0);
        var surface = CollectionsMarshal.AsSpan(vertices);
        int k = 0;
        foreach (var outline in outlines)
        {
            var loop = CollectionsMarshal.AsSpan(outline);
            for (int i = 0; i + 1 < loop.Length; i++, k += 4)
            {
                var a = surface[loop[i]];
                var b = surface[loop[i + 1]];
                var quad = points.Slice(k, 4);
                quad[0] = a;
                quad[1] = b;
                quad[2] = a + down;
                quad[3] = b + down;
                var both = corners.Slice(3 * k, 12);
                both[0] = k; both[1] = k + 2; both[2] = k + 3;
                both[3] = k + 3; both[4] = k + 1; both[5] = k;
                both[6] = k; both[7] = k + 3; both[8] = k + 2;
                both[9] = k + 3; both[10] = k; both[11] = k + 1;
            }
        }
        wallMesh ??= new Mesh { name = SceneObject.name + " walls" };
        wallMesh.SetGeometry(points, corners, recalculateNormals: false);
        walls.mesh = wallMesh;

        if (meshColliderUpdateCounter >= ColliderRefreshAt)
        {
            meshColliderUpdateCounter = 0;
            wallCollider ??= walls.SceneObject.RequireComponent<MeshCollider>();
            // The collider keeps a copy of its own: between refreshes it must go on holding the older walls.
            colliderMesh ??= new Mesh { name = SceneObject.name + " wall collider" };
            colliderMesh.SetGeometry(wallMesh.Vertices, wallMesh.Triangles, recalculateNormals: false);
            wallCollider.Mesh = colliderMesh;
        }
        meshColliderUpdateCounter++;
    }

    void CalculateMeshOutlines()
    {
        int vertexCount = vertices.Count;
        checkedVertices.Reserve(vertexCount);
        for (int vertexIndex = 0; vertexIndex < vertexCount; vertexIndex++)
        {
            if (!mayBeOnOutline[vertexIndex]) continue;
            if (checkedVertices.Contains(vertexIndex)) continue;
            int newOutlineVertex = GetConnectedOutlineVertex(vertexIndex);
            if (newOutlineVertex == -1) continue;
            checkedVertices.Add(vertexIndex);
            var newOutline = NewOutline();
            newOutline.Add(vertexIndex);
            outlines.Add(newOutline);
            FollowOutline(newOutlineVertex, newOutline);
            newOutline.Add(vertexIndex);
        }
        // Cleared for the next build.
        mayBeOnOutline.AsSpan(0, vertexCount).Clear();
    }

    /// <summary>An empty list for the next outline, one kept from an earlier build when there is one.</summary>
    List<int> NewOutline()
    {
        if (outlines.Count == outlineLists.Count) outlineLists.Add(new List<int>());
        var list = outlineLists[outlines.Count];
        list.Clear();
        return list;
    }

    /// <summary>A loop, not recursion: an outline's length is bounded only by the mesh.</summary>
    void FollowOutline(int vertexIndex, List<int> outline)
    {
        while (vertexIndex != -1)
        {
            outline.Add(vertexIndex);
            checkedVertices.Add(vertexIndex);
            vertexIndex = GetConnectedOutlineVertex(vertexIndex);
        }
    }

    /// <summary>The first vertex, in the order of <paramref name="vertexIndex"/>'s triangles, that joins it along an outline edge and is not on an outline yet; -1 when there is none.</summary>
    int GetConnectedOutlineVertex(int vertexIndex)
    {
        var corners = CollectionsMarshal.AsSpan(triangles);
        foreach (int triangle in triangleDictionary.NumbersOf(vertexIndex))
            for (int j = 0; j < 3; j++)
            {
                int vertexB = corners[3 * triangle + j];
                // A vertex that cannot lie on an outline has no outline edge: no need to count its triangles.
                if (vertexB != vertexIndex && mayBeOnOutline[vertexB] && !checkedVertices.Contains(vertexB) && IsOutlineEdge(vertexIndex, vertexB))
                    return vertexB;
            }
        return -1;
    }

    /// <summary>An edge that only one surface triangle has lies on the surface's outline.</summary>
    bool IsOutlineEdge(int vertexA, int vertexB)
    {
        var corners = CollectionsMarshal.AsSpan(triangles);
        int sharedTriangleCount = 0;
        foreach (int triangle in triangleDictionary.NumbersOf(vertexA))
        {
            var t = corners.Slice(3 * triangle, 3);
            if (!new Triangle(t[0], t[1], t[2]).Contains(vertexB)) continue;
            sharedTriangleCount++;
            if (sharedTriangleCount > 1) break;
        }
        return sharedTriangleCount == 1;
    }

    /// <summary>A point of the lattice: a tile centre or a contour crossing on the edge between two of them.</summary>
    public new class Node
    {
        public Vector3 position;
        /// <summary>-1 until the node is first used in a polygon.</summary>
        public int vertexIndex = -1;

        public Node(Vector3 position) => this.position = position;
    }

    /// <summary>A tile centre; active when the tile is a wall. Owns the crossings toward +X (right) and +Z (above).</summary>
    public sealed class ControlNode : Node
    {
        public bool active;
        public Node above, right;

        public ControlNode(Vector3 position, bool active, float squareSize, float xPercent, float yPercent) : base(position)
        {
            above = new Node(default);
            right = new Node(default);
            Set(position, active, squareSize, xPercent, yPercent);
        }

        /// <summary>What a new node made from these values would hold.</summary>
        internal void Set(Vector3 position, bool active, float squareSize, float xPercent, float yPercent)
        {
            Place(position, squareSize, xPercent, yPercent);
            this.active = active;
            vertexIndex = -1;
            right.vertexIndex = -1;
            above.vertexIndex = -1;
        }

        /// <summary>The node and its two crossings where these values put them.</summary>
        internal void Place(Vector3 position, float squareSize, float xPercent, float yPercent)
        {
            this.position = position;
            right.position = position + new Vector3(squareSize * xPercent, 0, 0);
            above.position = position + new Vector3(0, 0, squareSize * yPercent);
        }
    }

    /// <summary>Four control nodes and the four crossings between them; top is +Z, right is +X.</summary>
    public sealed class Square
    {
        public ControlNode topLeft, topRight, bottomRight, bottomLeft;
        public Node centreTop, centreRight, centreBottom, centreLeft;
        public int configuration;

        public Square(ControlNode topLeft, ControlNode topRight, ControlNode bottomRight, ControlNode bottomLeft)
        {
            this.topLeft = topLeft;
            this.topRight = topRight;
            this.bottomRight = bottomRight;
            this.bottomLeft = bottomLeft;
            centreTop = topLeft.right;
            centreRight = bottomRight.above;
            centreBottom = bottomLeft.right;
            centreLeft = bottomLeft.above;
            UpdateConfiguration();
        }

        internal void UpdateConfiguration() =>
            configuration = (topLeft.active ? 8 : 0) + (topRight.active ? 4 : 0) + (bottomRight.active ? 2 : 0) + (bottomLeft.active ? 1 : 0);
    }

    /// <summary>The control nodes of every tile and the squares between them, (Nx-1) x (Ny-1). Neighbouring squares hold the same nodes.</summary>
    public sealed class SquareGrid
    {
        /// <summary>The configuration of a square whose four tiles are walls.</summary>
        internal const int Full = 15;

        public Square[,] squares;
        /// <summary>Tile (x, y)'s control node at x·Ny + y.</summary>
        readonly ControlNode[] controlNodes;
        readonly int nx, ny;

        public SquareGrid(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
        {
            nx = map.GetLength(0);
            ny = map.GetLength(1);
            controlNodes = new ControlNode[nx * ny];
            for (int x = 0; x < nx; x++)
                for (int y = 0; y < ny; y++)
                    controlNodes[x * ny + y] = new ControlNode(NodePosition(x, y, nx, ny, squareSize), map[x, y] == 1, squareSize, xPercents[x, y], yPercents[x, y]);
            squares = new Square[Math.Max(nx - 1, 0), Math.Max(ny - 1, 0)];
            for (int x = 0; x < nx - 1; x++)
                for (int y = 0; y < ny - 1; y++)
                    squares[x, y] = new Square(Node(x, y + 1), Node(x + 1, y + 1), Node(x + 1, y), Node(x, y));
        }

        ControlNode Node(int x, int y) => controlNodes[x * ny + y];

        internal bool Fits(int[,] map) => map.GetLength(0) == nx && map.GetLength(1) == ny;

        /// <summary>The same lattice as a new grid from these values, in the nodes and squares already made.</summary>
        internal void Refresh(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
        {
            var tiles = ArrayUtils.Flat(map);
            for (int x = 0; x < nx; x++)
            {
                var column = controlNodes.AsSpan(x * ny, ny);
                var columnTiles = tiles.Slice(x * ny, ny);
                var columnX = ColumnOf(xPercents, x);
                var columnY = ColumnOf(yPercents, x);
                for (int y = 0; y < column.Length; y++)
                    column[y].Set(NodePosition(x, y, nx, ny, squareSize), columnTiles[y] == 1, squareSize, columnX[y], columnY[y]);
            }
            var flat = ArrayUtils.Flat(squares);
            int rows = ny - 1;
            for (int x = 0; x < nx - 1; x++)
            {
                var left = tiles.Slice(x * ny, ny);
                var right = tiles.Slice((x + 1) * ny, ny);
                var column = flat.Slice(x * rows, rows);
                // What each square's four corners say, read from the map they were just set from.
                for (int y = 0; y < column.Length; y++)
                    column[y].configuration = (left[y + 1] == 1 ? 8 : 0) + (right[y + 1] == 1 ? 4 : 0) + (right[y] == 1 ? 2 : 0) + (left[y] == 1 ? 1 : 0);
            }
        }

        /// <summary>
        /// Every node where these values put it, keeping its vertex index, and the place of every node that is a vertex
        /// written again into <paramref name="vertices"/>: a refresh for a build from the same tiles.
        /// </summary>
        internal void Move(float[,] xPercents, float[,] yPercents, float squareSize, Span<Vector3> vertices)
        {
            for (int x = 0; x < nx; x++)
            {
                var column = controlNodes.AsSpan(x * ny, ny);
                var columnX = ColumnOf(xPercents, x);
                var columnY = ColumnOf(yPercents, x);
                for (int y = 0; y < column.Length; y++)
                {
                    var node = column[y];
                    node.Place(NodePosition(x, y, nx, ny, squareSize), squareSize, columnX[y], columnY[y]);
                    if (node.vertexIndex >= 0) vertices[node.vertexIndex] = node.position;
                    if (node.right.vertexIndex >= 0) vertices[node.right.vertexIndex] = node.right.position;
                    if (node.above.vertexIndex >= 0) vertices[node.above.vertexIndex] = node.above.position;
                }
            }
        }

        /// <summary>Tile column <paramref name="x"/>'s contour fractions: the grids may cover more than the map, each is read at its own [x, y].</summary>
        ReadOnlySpan<float> ColumnOf(float[,] percents, int x) => ArrayUtils.Flat(percents).Slice(x * percents.GetLength(1), ny);

        static Vector3 NodePosition(int x, int y, int nx, int ny, float s) =>
            new(s * x - nx * s / 2f + s / 2f, 0, s * y - ny * s / 2f + s / 2f);
    }

    /// <summary>Three surface vertex indices.</summary>
    public readonly struct Triangle
    {
        public readonly int vertexIndexA;
        public readonly int vertexIndexB;
        public readonly int vertexIndexC;

        public Triangle(int a, int b, int c)
        {
            vertexIndexA = a;
            vertexIndexB = b;
            vertexIndexC = c;
        }

        public int this[int i] => i switch { 0 => vertexIndexA, 1 => vertexIndexB, _ => vertexIndexC };

        public bool Contains(int vertexIndex) => vertexIndex == vertexIndexA || vertexIndex == vertexIndexB || vertexIndex == vertexIndexC;
    }
}

/// <summary>
/// A map from vertex index to the triangles of one triangle list (three indices a triangle) that use it, each list in
/// order of addition. A key's list holds the triangles' numbers in a block of its own in one flat array, every block
/// room for the most triangles a vertex of the lattice can have: adding is two writes, and a new build keeps the memory.
/// </summary>
public sealed class TriangleDictionary(List<int> triangles)
{
    /// <summary>
    /// The most triangles a vertex of the lattice has: a vertex's triangles come from the squares round it alone, and of
    /// every arrangement of the nine tiles round a tile centre (tried in the mesher's tests) none gives more.
    /// </summary>
    internal const int Room = 9;

    /// <summary>Per key, how many triangles its list holds; 0 for a key without a list.</summary>
    int[] counts = [];
    int[] slots = [];
    /// <summary>Keys below this may have a list.</summary>
    int keys;

    /// <summary>How many vertex indices have a list.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (int n in counts.AsSpan(0, keys)) if (n > 0) count++;
            return count;
        }
    }

    public bool ContainsKey(int vertexIndex) => (uint)vertexIndex < (uint)keys && counts[vertexIndex] > 0;

    /// <summary>The triangles recorded under <paramref name="vertexIndex"/>.</summary>
    public TriangleList this[int vertexIndex] =>
        ContainsKey(vertexIndex) ? new TriangleList(triangles, slots, vertexIndex * Room, counts[vertexIndex]) : throw new KeyNotFoundException($"No triangle uses vertex {vertexIndex}.");

    /// <summary>The numbers of the triangles listed under <paramref name="vertexIndex"/>, in order of addition.</summary>
    internal ReadOnlySpan<int> NumbersOf(int vertexIndex) =>
        ContainsKey(vertexIndex) ? slots.AsSpan(vertexIndex * Room, counts[vertexIndex]) : throw new KeyNotFoundException($"No triangle uses vertex {vertexIndex}.");

    public void Clear()
    {
        counts.AsSpan(0, keys).Clear();
        keys = 0;
    }

    /// <summary>Empties the map and opens it for lists under the keys below <paramref name="keyCount"/>.</summary>
    internal Writer Open(int keyCount)
    {
        Clear();
        if (counts.Length < keyCount)
        {
            counts = new int[keyCount];
            slots = new int[keyCount * Room];
        }
        keys = keyCount;
        return new Writer(counts.AsSpan(0, keyCount), slots.AsSpan(0, keyCount * Room));
    }

    /// <summary>Adds to the lists of an opened map.</summary>
    internal ref struct Writer(Span<int> counts, Span<int> slots)
    {
        readonly Span<int> counts = counts, slots = slots;

        /// <summary>Appends triangle number <paramref name="triangle"/> to the list of <paramref name="vertexIndex"/>.</summary>
        public readonly void Add(int vertexIndex, int triangle)
        {
            ref int count = ref counts[vertexIndex];
            if (count == Room) TooMany(vertexIndex);
            slots[vertexIndex * Room + count++] = triangle;
        }

        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        static void TooMany(int vertexIndex) => throw new InvalidOperationException($"Vertex {vertexIndex} has more triangles than a vertex of the lattice can have.");
    }

    /// <summary>One key's triangles in order of addition.</summary>
    public readonly struct TriangleList : IEnumerable<MeshGenerator.Triangle>
    {
        readonly List<int> triangles;
        readonly int[] slots;
        readonly int start;

        internal TriangleList(List<int> triangles, int[] slots, int start, int count)
        {
            this.triangles = triangles;
            this.slots = slots;
            this.start = start;
            Count = count;
        }

        public int Count { get; }

        public Enumerator GetEnumerator() => new(triangles, slots, start, Count);

        IEnumerator<MeshGenerator.Triangle> IEnumerable<MeshGenerator.Triangle>.GetEnumerator()
        {
            foreach (var triangle in this) yield return triangle;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<MeshGenerator.Triangle>)this).GetEnumerator();

        public struct Enumerator
        {
            readonly List<int> triangles;
            readonly int[] slots;
            readonly int end;
            int at;

            internal Enumerator(List<int> triangles, int[] slots, int start, int count)
            {
                this.triangles = triangles;
                this.slots = slots;
                at = start - 1;
                end = start + count;
            }

            public readonly MeshGenerator.Triangle Current
            {
                get
                {
                    var corners = CollectionsMarshal.AsSpan(triangles).Slice(3 * slots[at], 3);
                    return new MeshGenerator.Triangle(corners[0], corners[1], corners[2]);
                }
            }

            public bool MoveNext() => ++at < end;
        }
    }
}

/// <summary>A set of vertex indices (non-negative, dense): one bit each, cleared between builds without giving back its memory.</summary>
public sealed class VertexSet
{
    ulong[] bits = [];
    int words;

    public int Count { get; private set; }

    /// <summary>Room for the indices below <paramref name="count"/>, so that adding them never grows the set.</summary>
    public void Reserve(int count)
    {
        int needed = (count + 63) >> 6;
        if (needed > bits.Length) Array.Resize(ref bits, Math.Max(needed, bits.Length * 2));
    }

    public bool Contains(int vertexIndex) => (uint)(vertexIndex >> 6) < (uint)words && (bits[vertexIndex >> 6] & (1UL << vertexIndex)) != 0;

    /// <summary>Adds <paramref name="vertexIndex"/>; false when it was already in.</summary>
    public bool Add(int vertexIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexIndex);
        int word = vertexIndex >> 6;
        Reserve(vertexIndex + 1);
        if (word >= words) words = word + 1;
        ulong bit = 1UL << vertexIndex;
        if ((bits[word] & bit) != 0) return false;
        bits[word] |= bit;
        Count++;
        return true;
    }

    public void Clear()
    {
        bits.AsSpan(0, words).Clear();
        words = 0;
        Count = 0;
    }
}
