using System.Numerics;
using System.Runtime.InteropServices;
using Sappers.Engine;

/// <summary>
/// Marching squares over one chunk: the top surface of its solid tiles, a wall hanging 0.5 down from every outline of
/// that surface, and (every second build) the wall collider. Every build starts from the grids alone and gives the
/// same output for the same grids; the lattice's nodes and squares, the lists, the dictionary and the set are kept
/// from build to build and filled afresh, so that a rebuild of the same size allocates nothing.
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
    public readonly TriangleDictionary triangleDictionary = new();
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
    /// <summary>How much of the pre-sized vertex and triangle lists this build has written.</summary>
    int vertexCount, indexCount;
    /// <summary>The sides of the chunk's border, as bits.</summary>
    const int Left = 1, Right = 2, Bottom = 4, Top = 8;

    Mesh? caveMesh, wallMesh, colliderMesh;

    /// <summary>Replaces the surface and wall meshes from the grids, and on schedule the collider's mesh.</summary>
    public void GenerateMesh(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
    {
        triangleDictionary.Clear();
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
        vertexCount = indexCount = 0;
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                var square = squares[x * rows + y];
                TriangulateSquare(square);
                int border = (x == 0 ? Left : 0) | (x == columns - 1 ? Right : 0) | (y == 0 ? Bottom : 0) | (y == rows - 1 ? Top : 0);
                if (square.configuration != SquareGrid.Full) MarkOutlineCandidates(square);
                if (border != 0) MarkBorderCandidates(square, border);
            }
        CollectionsMarshal.SetCount(vertices, vertexCount);
        CollectionsMarshal.SetCount(triangles, indexCount);

        caveMesh ??= new Mesh { name = SceneObject.name + " cave" };
        caveMesh.SetGeometry(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(triangles), recalculateNormals: true);
        SetTextureCoordinates(map.GetLength(0), squareSize);
        caveMesh.SetUVs(CollectionsMarshal.AsSpan(uvs));
        cave.mesh = caveMesh;

        CreateWallMesh();
    }

    void TriangulateSquare(Square square)
    {
        switch (square.configuration)
        {
            case 1: MeshFromPoints(square.centreLeft, square.centreBottom, square.bottomLeft); break;
            case 2: MeshFromPoints(square.bottomRight, square.centreBottom, square.centreRight); break;
            case 3: MeshFromPoints(square.centreRight, square.bottomRight, square.bottomLeft, square.centreLeft); break;
            case 4: MeshFromPoints(square.topRight, square.centreRight, square.centreTop); break;
            case 5: MeshFromPoints(square.centreTop, square.topRight, square.centreRight, square.centreBottom, square.bottomLeft, square.centreLeft); break;
            case 6: MeshFromPoints(square.centreTop, square.topRight, square.bottomRight, square.centreBottom); break;
            case 7: MeshFromPoints(square.centreTop, square.topRight, square.bottomRight, square.bottomLeft, square.centreLeft); break;
            case 8: MeshFromPoints(square.topLeft, square.centreTop, square.centreLeft); break;
            case 9: MeshFromPoints(square.topLeft, square.centreTop, square.centreBottom, square.bottomLeft); break;
            case 10: MeshFromPoints(square.topLeft, square.centreTop, square.centreRight, square.bottomRight, square.centreBottom, square.centreLeft); break;
            case 11: MeshFromPoints(square.topLeft, square.centreTop, square.centreRight, square.bottomRight, square.bottomLeft); break;
            case 12: MeshFromPoints(square.topLeft, square.topRight, square.centreRight, square.centreLeft); break;
            case 13: MeshFromPoints(square.topLeft, square.topRight, square.centreRight, square.centreBottom, square.bottomLeft); break;
            case 14: MeshFromPoints(square.topLeft, square.topRight, square.bottomRight, square.centreBottom, square.centreLeft); break;
            case 15: MeshFromPoints(square.topLeft, square.topRight, square.bottomRight, square.bottomLeft); break;
        }
    }

    /// <summary>A fan from the first point; seen from above every polygon runs clockwise.</summary>
    void MeshFromPoints(params ReadOnlySpan<Node> points)
    {
        AssignVertices(points);
        int first = points[0].vertexIndex, previous = points[1].vertexIndex;
        for (int i = 2; i < points.Length; i++)
        {
            int current = points[i].vertexIndex;
            CreateTriangle(first, previous, current);
            previous = current;
        }
    }

    void AssignVertices(ReadOnlySpan<Node> points)
    {
        var surface = CollectionsMarshal.AsSpan(vertices);
        foreach (var node in points)
        {
            if (node.vertexIndex != -1) continue;
            node.vertexIndex = vertexCount;
            surface[vertexCount++] = node.position;
        }
    }

    void CreateTriangle(int a, int b, int c)
    {
        var triangle = new Triangle(a, b, c);
        var indices = CollectionsMarshal.AsSpan(triangles).Slice(indexCount, 3);
        indices[0] = triangle.vertexIndexA;
        indices[1] = triangle.vertexIndexB;
        indices[2] = triangle.vertexIndexC;
        indexCount += 3;
        AddTriangleToDictionary(triangle.vertexIndexA, triangle);
        AddTriangleToDictionary(triangle.vertexIndexB, triangle);
        AddTriangleToDictionary(triangle.vertexIndexC, triangle);
    }

    void AddTriangleToDictionary(int vertexIndexKey, Triangle triangle) => triangleDictionary.Add(vertexIndexKey, triangle);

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
    void CreateWallMesh()
    {
        wallVertices.Clear();
        wallTriangles.Clear();
        CalculateMeshOutlines();
        var down = new Vector3(0, -WallDepth, 0);
        var surface = CollectionsMarshal.AsSpan(vertices);
        foreach (var outline in outlines)
            for (int i = 0; i + 1 < outline.Count; i++)
            {
                var a = surface[outline[i]];
                var b = surface[outline[i + 1]];
                int k = wallVertices.Count;
                wallVertices.Add(a);
                wallVertices.Add(b);
                wallVertices.Add(a + down);
                wallVertices.Add(b + down);
                AddWallTriangle(k, k + 2, k + 3);
                AddWallTriangle(k + 3, k + 1, k);
                AddWallTriangle(k, k + 3, k + 2);
                AddWallTriangle(k + 3, k, k + 1);
            }
        wallMesh ??= new Mesh { name = SceneObject.name + " walls" };
        wallMesh.SetGeometry(CollectionsMarshal.AsSpan(wallVertices), CollectionsMarshal.AsSpan(wallTriangles), recalculateNormals: false);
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

    void AddWallTriangle(int a, int b, int c)
    {
        wallTriangles.Add(a);
        wallTriangles.Add(b);
        wallTriangles.Add(c);
    }

    void CalculateMeshOutlines()
    {
        int vertexCount = vertices.Count;
        checkedVertices.Reserve(vertexCount);
        for (int vertexIndex = 0; vertexIndex < vertexCount; vertexIndex++)
        {
            // The candidates are cleared as they are passed, ready for the next build.
            if (!mayBeOnOutline[vertexIndex]) continue;
            mayBeOnOutline[vertexIndex] = false;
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
        foreach (var triangle in triangleDictionary[vertexIndex])
            for (int j = 0; j < 3; j++)
            {
                int vertexB = triangle[j];
                if (vertexB != vertexIndex && !checkedVertices.Contains(vertexB) && IsOutlineEdge(vertexIndex, vertexB))
                    return vertexB;
            }
        return -1;
    }

    /// <summary>An edge that only one surface triangle has lies on the surface's outline.</summary>
    bool IsOutlineEdge(int vertexA, int vertexB)
    {
        int sharedTriangleCount = 0;
        foreach (var triangle in triangleDictionary[vertexA])
        {
            if (!triangle.Contains(vertexB)) continue;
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
            this.position = position;
            this.active = active;
            vertexIndex = -1;
            right.position = position + new Vector3(squareSize * xPercent, 0, 0);
            right.vertexIndex = -1;
            above.position = position + new Vector3(0, 0, squareSize * yPercent);
            above.vertexIndex = -1;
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
            // The contour fractions may cover more than the map: each is read at its own [x, y].
            var xp = ArrayUtils.Flat(xPercents);
            var yp = ArrayUtils.Flat(yPercents);
            int xRows = xPercents.GetLength(1), yRows = yPercents.GetLength(1);
            for (int x = 0; x < nx; x++)
            {
                var column = controlNodes.AsSpan(x * ny, ny);
                var columnTiles = tiles.Slice(x * ny, ny);
                var columnX = xp.Slice(x * xRows, ny);
                var columnY = yp.Slice(x * yRows, ny);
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
/// A map from vertex index to the triangles that use it, each list in order of addition. The lists are chains of
/// entries in one flat array, so that clearing the map between builds keeps its memory.
/// </summary>
public sealed class TriangleDictionary
{
    internal struct Entry
    {
        public MeshGenerator.Triangle triangle;
        /// <summary>The key's next entry; not read past the key's last.</summary>
        public int next;
    }

    /// <summary>Per key, its first and last entry; -1 for a key without a list, wherever it lies.</summary>
    int[] first = [], last = [];
    Entry[] entries = [];
    int entryCount, highestKey = -1;

    /// <summary>How many vertex indices have a list.</summary>
    public int Count { get; private set; }

    public bool ContainsKey(int vertexIndex) => vertexIndex >= 0 && vertexIndex <= highestKey && first[vertexIndex] >= 0;

    /// <summary>The triangles recorded under <paramref name="vertexIndex"/>.</summary>
    public TriangleList this[int vertexIndex] =>
        ContainsKey(vertexIndex) ? new TriangleList(this, first[vertexIndex], last[vertexIndex]) : throw new KeyNotFoundException($"No triangle uses vertex {vertexIndex}.");

    public void Clear()
    {
        if (highestKey >= 0) first.AsSpan(0, highestKey + 1).Fill(-1);
        highestKey = -1;
        entryCount = 0;
        Count = 0;
    }

    /// <summary>Appends <paramref name="triangle"/> to the list of <paramref name="vertexIndex"/>, starting the list when the key is new.</summary>
    public void Add(int vertexIndex, MeshGenerator.Triangle triangle)
    {
        if ((uint)vertexIndex >= (uint)first.Length || entryCount == entries.Length) Grow(vertexIndex);
        int e = entryCount++;
        entries[e].triangle = triangle;
        ref int head = ref first[vertexIndex];
        if (head < 0)
        {
            head = e;
            Count++;
            if (vertexIndex > highestKey) highestKey = vertexIndex;
        }
        else entries[last[vertexIndex]].next = e;
        last[vertexIndex] = e;
    }

    /// <summary>Room for one more entry and for the key.</summary>
    void Grow(int vertexIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexIndex);
        if (vertexIndex >= first.Length)
        {
            int size = Math.Max(vertexIndex + 1, first.Length * 2);
            int old = first.Length;
            Array.Resize(ref first, size);
            Array.Resize(ref last, size);
            first.AsSpan(old).Fill(-1);
        }
        if (entryCount == entries.Length) Array.Resize(ref entries, Math.Max(64, entries.Length * 2));
    }

    /// <summary>One key's triangles, walked in order of addition.</summary>
    public readonly struct TriangleList : IEnumerable<MeshGenerator.Triangle>
    {
        readonly TriangleDictionary dictionary;
        readonly int head, tail;

        internal TriangleList(TriangleDictionary dictionary, int head, int tail)
        {
            this.dictionary = dictionary;
            this.head = head;
            this.tail = tail;
        }

        public Enumerator GetEnumerator() => new(dictionary.entries, head, tail);

        IEnumerator<MeshGenerator.Triangle> IEnumerable<MeshGenerator.Triangle>.GetEnumerator()
        {
            foreach (var triangle in this) yield return triangle;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<MeshGenerator.Triangle>)this).GetEnumerator();

        public int Count
        {
            get
            {
                int count = 0;
                foreach (var _ in this) count++;
                return count;
            }
        }

        public struct Enumerator
        {
            readonly Entry[] entries;
            readonly int tail;
            int entry;

            int following;

            internal Enumerator(Entry[] entries, int head, int tail)
            {
                this.entries = entries;
                this.tail = tail;
                // One step before the head: the first MoveNext lands on it.
                entry = -1;
                following = head;
            }

            public readonly MeshGenerator.Triangle Current => entries[entry].triangle;

            public bool MoveNext()
            {
                if (entry == tail) return false;
                entry = following;
                if (entry != tail) following = entries[entry].next;
                return true;
            }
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
