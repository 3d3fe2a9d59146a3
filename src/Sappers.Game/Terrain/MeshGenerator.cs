using System.Numerics;
using System.Runtime.InteropServices;
using Sappers.Engine;

/// <summary>
/// Marching squares over one chunk: the top surface of its solid tiles, a wall hanging 0.5 down from every outline of
/// that surface, and (every second build) the wall collider. Every build starts from scratch and gives the same
/// output for the same grids; the lattice, lists and tables are kept only so that a rebuild allocates nothing.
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
    internal readonly VertexTriangleTable triangleDictionary = new();
    internal readonly OutlineList outlines = new();
    internal readonly List<Vector3> wallVertices = new();
    internal readonly List<int> wallTriangles = new();
    bool[] checkedVertices = [];
    /// <summary>Per vertex: inside four solid squares, so every edge it has is shared by two triangles.</summary>
    readonly List<bool> closedFan = new();

    Mesh? caveMesh, wallMesh, colliderMesh;

    /// <summary>Replaces the surface and wall meshes from the grids, and on schedule the collider's mesh.</summary>
    public void GenerateMesh(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
    {
        if (xPercents.GetLength(0) != map.GetLength(0) || xPercents.GetLength(1) != map.GetLength(1) || yPercents.GetLength(0) != map.GetLength(0) || yPercents.GetLength(1) != map.GetLength(1))
            throw new ArgumentException($"'{SceneObject.name}': the contour fractions must have the map's dimensions.");
        triangleDictionary.Clear();
        outlines.Clear();

        if (squareGrid != null && squareGrid.Fits(map)) squareGrid.Refresh(map, xPercents, yPercents, squareSize);
        else squareGrid = new SquareGrid(map, xPercents, yPercents, squareSize);

        vertices.Clear();
        triangles.Clear();
        closedFan.Clear();
        // Memory order of the squares is x outer, y inner: the order in which they are triangulated.
        foreach (ref readonly var square in ArrayUtils.Flat(squareGrid.squares)) TriangulateSquare(square);

        caveMesh ??= new Mesh { name = SceneObject.name + " cave" };
        caveMesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
        caveMesh.SetTriangles(CollectionsMarshal.AsSpan(triangles));
        caveMesh.RecalculateNormals();
        SetTextureCoordinates(map.GetLength(0), squareSize);
        caveMesh.SetUVs(CollectionsMarshal.AsSpan(uvs));
        cave.mesh = caveMesh;
        CreateWallMesh();
    }

    void TriangulateSquare(in Square square)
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

    /// <summary>A fan from the first point (nodes by lattice id); seen from above every polygon runs clockwise.</summary>
    void MeshFromPoints(params ReadOnlySpan<int> points)
    {
        AssignVertices(points);
        for (int i = 2; i < points.Length; i++)
            CreateTriangle(points[0], points[i - 1], points[i]);
    }

    void AssignVertices(ReadOnlySpan<int> points)
    {
        var grid = squareGrid!;
        foreach (int id in points)
        {
            ref var node = ref grid.NodeAt(id);
            if (node.vertexIndex != -1) continue;
            node.vertexIndex = vertices.Count;
            vertices.Add(node.position);
            closedFan.Add(node.insideSolid);
            if (!node.insideSolid) triangleDictionary.AddKey(node.vertexIndex);
        }
    }

    void CreateTriangle(int a, int b, int c)
    {
        var grid = squareGrid!;
        ref readonly var nodeA = ref grid.NodeAt(a);
        ref readonly var nodeB = ref grid.NodeAt(b);
        ref readonly var nodeC = ref grid.NodeAt(c);
        triangles.Add(nodeA.vertexIndex);
        triangles.Add(nodeB.vertexIndex);
        triangles.Add(nodeC.vertexIndex);
        // Vertices inside solid squares are never asked for their triangles (see CalculateMeshOutlines).
        var triangle = new Triangle(nodeA.vertexIndex, nodeB.vertexIndex, nodeC.vertexIndex);
        if (!nodeA.insideSolid) AddTriangleToDictionary(triangle.vertexIndexA, triangle);
        if (!nodeB.insideSolid) AddTriangleToDictionary(triangle.vertexIndexB, triangle);
        if (!nodeC.insideSolid) AddTriangleToDictionary(triangle.vertexIndexC, triangle);
    }

    void AddTriangleToDictionary(int vertexIndexKey, Triangle triangle) => triangleDictionary.Add(vertexIndexKey, triangle);

    /// <summary>Both coordinates from the first dimension, over the span ((-N) div 2)·s .. (N div 2)·s.</summary>
    void SetTextureCoordinates(int firstDimension, float squareSize)
    {
        float lo = (-firstDimension / 2) * squareSize;
        float hi = (firstDimension / 2) * squareSize;
        uvs.Clear();
        foreach (var v in CollectionsMarshal.AsSpan(vertices))
            uvs.Add(new Vector2(InverseLerp(lo, hi, v.X), InverseLerp(lo, hi, v.Z)));
    }

    static float InverseLerp(float a, float b, float t) => a == b ? 0f : Math.Clamp((t - a) / (b - a), 0f, 1f);

    void CreateWallMesh()
    {
        wallVertices.Clear();
        wallTriangles.Clear();
        CalculateMeshOutlines();
        var down = new Vector3(0, -WallDepth, 0);
        var surface = CollectionsMarshal.AsSpan(vertices);
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            for (int i = 0; i + 1 < outline.Length; i++)
            {
                var a = surface[outline[i]];
                var b = surface[outline[i + 1]];
                int k = wallVertices.Count;
                wallVertices.Add(a);
                wallVertices.Add(b);
                wallVertices.Add(a + down);
                wallVertices.Add(b + down);
                // Both windings, so the wall is solid from either side.
                AddWallTriangle(k, k + 2, k + 3);
                AddWallTriangle(k + 3, k + 1, k);
                AddWallTriangle(k, k + 3, k + 2);
                AddWallTriangle(k + 3, k, k + 1);
            }
        }
        wallMesh ??= new Mesh { name = SceneObject.name + " walls" };
        wallMesh.SetVertices(CollectionsMarshal.AsSpan(wallVertices));
        wallMesh.SetTriangles(CollectionsMarshal.AsSpan(wallTriangles));
        walls.mesh = wallMesh;

        if (meshColliderUpdateCounter >= ColliderRefreshAt)
        {
            meshColliderUpdateCounter = 0;
            wallCollider ??= walls.SceneObject.RequireComponent<MeshCollider>();
            // The collider keeps its own copy: between refreshes it must go on holding the older walls.
            colliderMesh ??= new Mesh { name = SceneObject.name + " wall collider" };
            colliderMesh.SetVertices(wallMesh.Vertices);
            colliderMesh.SetTriangles(wallMesh.Triangles);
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
        if (checkedVertices.Length < vertexCount) checkedVertices = new bool[Math.Max(vertexCount, checkedVertices.Length * 2)];
        Array.Clear(checkedVertices, 0, vertexCount);
        // A vertex inside solid squares has no outline edge, so passing it by gives the same outlines; in a
        // mostly solid chunk that is most of the vertices.
        var closed = CollectionsMarshal.AsSpan(closedFan);
        for (int vertexIndex = 0; vertexIndex < vertexCount; vertexIndex++)
        {
            if (checkedVertices[vertexIndex] || closed[vertexIndex]) continue;
            int newOutlineVertex = GetConnectedOutlineVertex(vertexIndex);
            if (newOutlineVertex == -1) continue;
            checkedVertices[vertexIndex] = true;
            outlines.Begin(vertexIndex);
            FollowOutline(newOutlineVertex);
            outlines.Append(vertexIndex);
        }
    }

    void FollowOutline(int vertexIndex)
    {
        while (vertexIndex != -1)
        {
            outlines.Append(vertexIndex);
            checkedVertices[vertexIndex] = true;
            vertexIndex = GetConnectedOutlineVertex(vertexIndex);
        }
    }

    int GetConnectedOutlineVertex(int vertexIndex)
    {
        for (int e = triangleDictionary.First(vertexIndex); e >= 0; e = triangleDictionary.Next(e))
        {
            var triangle = triangleDictionary.TriangleAt(e);
            for (int j = 0; j < 3; j++)
            {
                int vertexB = triangle[j];
                if (vertexB != vertexIndex && !checkedVertices[vertexB] && IsOutlineEdge(vertexIndex, vertexB))
                    return vertexB;
            }
        }
        return -1;
    }

    /// <summary>An edge that only one surface triangle has lies on the surface's outline.</summary>
    bool IsOutlineEdge(int vertexA, int vertexB)
    {
        int sharedTriangleCount = 0;
        for (int e = triangleDictionary.First(vertexA); e >= 0; e = triangleDictionary.Next(e))
        {
            if (!triangleDictionary.TriangleAt(e).Contains(vertexB)) continue;
            sharedTriangleCount++;
            if (sharedTriangleCount > 1) break;
        }
        return sharedTriangleCount == 1;
    }

    /// <summary>A point of the lattice: a tile centre or a contour crossing on the edge between two of them.</summary>
    public new struct Node
    {
        public Vector3 position;
        /// <summary>-1 until the node is first used in a polygon.</summary>
        public int vertexIndex;
        /// <summary>A control node inside four solid squares: none of its edges can lie on an outline.</summary>
        internal bool insideSolid;
    }

    /// <summary>
    /// A tile centre (its own <see cref="node"/>), active when the tile is a wall, with the two crossings it owns:
    /// toward +X (<see cref="right"/>) and toward +Z (<see cref="above"/>).
    /// </summary>
    public struct ControlNode
    {
        public Node node;
        public bool active;
        public Node above, right;
    }

    /// <summary>
    /// Four control nodes and the four crossings between them, as lattice ids (tile t's centre is t, its right
    /// crossing t + T and its above crossing t + 2T, T the number of tiles); top is +Z, right is +X. Neighbouring
    /// squares share ids, so each node becomes at most one vertex.
    /// </summary>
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
    }

    /// <summary>
    /// The control nodes of every tile and the squares between them, (Nx-1) x (Ny-1), in flat arrays that a
    /// rebuild of the same size refills.
    /// </summary>
    public sealed class SquareGrid
    {
        public Square[,] squares;
        readonly int nx, ny;
        // Tile (x, y) at x·ny + y, the grids' own memory order.
        readonly ControlNode[] controlNodes;

        public SquareGrid(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
        {
            nx = map.GetLength(0);
            ny = map.GetLength(1);
            controlNodes = new ControlNode[nx * ny];
            squares = new Square[Math.Max(nx - 1, 0), Math.Max(ny - 1, 0)];
            for (int x = 0; x < nx - 1; x++)
                for (int y = 0; y < ny - 1; y++)
                    squares[x, y] = new Square(Tile(x, y + 1), Tile(x + 1, y + 1), Tile(x + 1, y), Tile(x, y), controlNodes.Length);
            Refresh(map, xPercents, yPercents, squareSize);
        }

        int Tile(int x, int y) => x * ny + y;

        internal ref Node NodeAt(int id)
        {
            int tiles = controlNodes.Length;
            if (id < tiles) return ref controlNodes[id].node;
            if (id < 2 * tiles) return ref controlNodes[id - tiles].right;
            return ref controlNodes[id - 2 * tiles].above;
        }

        internal bool Fits(int[,] map) => map.GetLength(0) == nx && map.GetLength(1) == ny;

        /// <summary>Every node at its place with no vertex yet, and every square's configuration, from the grids.</summary>
        internal void Refresh(int[,] map, float[,] xPercents, float[,] yPercents, float squareSize)
        {
            var tiles = ArrayUtils.Flat(map);
            var xp = ArrayUtils.Flat(xPercents);
            var yp = ArrayUtils.Flat(yPercents);
            float s = squareSize;
            for (int x = 0; x < nx; x++)
            {
                float px = s * x - nx * s / 2f + s / 2f;
                for (int y = 0; y < ny; y++)
                {
                    int i = x * ny + y;
                    var position = new Vector3(px, 0, s * y - ny * s / 2f + s / 2f);
                    ref var control = ref controlNodes[i];
                    control.active = tiles[i] == 1;
                    control.node.position = position;
                    control.node.vertexIndex = -1;
                    control.node.insideSolid = x > 0 && y > 0 && x < nx - 1 && y < ny - 1 && SolidAround(tiles, i);
                    control.right.position = new Vector3(position.X + s * xp[i], 0, position.Z);
                    control.right.vertexIndex = -1;
                    control.above.position = new Vector3(position.X, 0, position.Z + s * yp[i]);
                    control.above.vertexIndex = -1;
                }
            }
            foreach (ref var square in ArrayUtils.Flat(squares))
                square.configuration = (controlNodes[square.topLeft].active ? 8 : 0) + (controlNodes[square.topRight].active ? 4 : 0)
                    + (controlNodes[square.bottomRight].active ? 2 : 0) + (controlNodes[square.bottomLeft].active ? 1 : 0);
        }

        /// <summary>All 3 × 3 tiles around tile i are walls: its four squares are solid and each edge it has is shared.</summary>
        bool SolidAround(ReadOnlySpan<int> tiles, int i)
        {
            for (int dx = -ny; dx <= ny; dx += ny)
                if (tiles[i + dx - 1] != 1 || tiles[i + dx] != 1 || tiles[i + dx + 1] != 1) return false;
            return true;
        }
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
/// For each surface vertex, the triangles that use it in order of creation: linked entries in flat arrays, so that
/// clearing it between builds keeps its memory.
/// </summary>
sealed class VertexTriangleTable
{
    int[] first = [], last = [];
    int[] next = [];
    MeshGenerator.Triangle[] entries = [];
    int entryCount;

    public void Clear() => entryCount = 0;

    public void AddKey(int vertexIndex)
    {
        if (vertexIndex >= first.Length)
        {
            int size = Math.Max(vertexIndex + 1, first.Length * 2);
            Array.Resize(ref first, size);
            Array.Resize(ref last, size);
        }
        first[vertexIndex] = last[vertexIndex] = -1;
    }

    public void Add(int vertexIndex, MeshGenerator.Triangle triangle)
    {
        int e = entryCount++;
        if (e >= entries.Length)
        {
            int size = Math.Max(64, entries.Length * 2);
            Array.Resize(ref entries, size);
            Array.Resize(ref next, size);
        }
        entries[e] = triangle;
        next[e] = -1;
        if (last[vertexIndex] < 0) first[vertexIndex] = e;
        else next[last[vertexIndex]] = e;
        last[vertexIndex] = e;
    }

    /// <summary>The first entry of a vertex, or -1.</summary>
    public int First(int vertexIndex) => first[vertexIndex];
    public int Next(int entry) => next[entry];
    public MeshGenerator.Triangle TriangleAt(int entry) => entries[entry];
}

/// <summary>Closed outlines as vertex indices, all in one list; each ends with its first index again.</summary>
sealed class OutlineList
{
    readonly List<int> indices = new();
    readonly List<int> starts = new();

    public int Count => starts.Count;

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
