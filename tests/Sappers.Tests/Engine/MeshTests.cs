/*
 * Tests how Mesh takes in geometry: vertices and triangles set together or in steps, normals
 * recalculated, given or left out, and bad indices refused. The strip is used as awkward input for
 * the computed results and as earlier content that a later call must replace or, when it fails,
 * leave as it was.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

public class MeshTests
{
    // A bent strip with shared vertices, a zero-area triangle and a vertex no triangle uses.
    static readonly Vector3[] StripVertices =
    [
        new(0, 0, 0), new(1, 0.5f, 0), new(0, 0, 1), new(1, -0.25f, 1), new(2, 1, 0.5f), new(2, 1, 0.5f), new(5, 5, 5),
    ];
    /// <summary>
    /// The last triangle has no area: it names vertex 4 twice, and vertex 5 lies at the same place.
    /// Vertex 6 is in no triangle.
    /// </summary>
    static readonly int[] StripTriangles = [0, 2, 1, 1, 2, 3, 1, 3, 4, 4, 5, 4];

    [Fact]
    public void Setting_the_geometry_in_one_step_gives_what_the_separate_steps_give()
    {
        var stepwise = new Mesh();
        stepwise.SetVertices(StripVertices);
        stepwise.SetTriangles(StripTriangles);
        stepwise.RecalculateNormals();
        var together = new Mesh();
        together.SetGeometry(StripVertices, StripTriangles, recalculateNormals: true);

        Assert.Equal(stepwise.Vertices.ToArray(), together.Vertices.ToArray());
        Assert.Equal(stepwise.Triangles.ToArray(), together.Triangles.ToArray());
        Assert.Equal(stepwise.Normals.ToArray(), together.Normals.ToArray());
        Assert.Equal(stepwise.Bounds, together.Bounds);
        // Vertex 6 has no face to take a normal from and gets straight up.
        Assert.Equal(Vector3.UnitY, together.Normals[6]);
    }

    [Fact]
    public void One_normal_for_a_flat_mesh_is_what_recalculating_gives_and_covers_every_vertex()
    {
        // Two triangles facing up and a vertex no triangle uses.
        Vector3[] flat = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(3, 0, 3)];
        int[] triangles = [0, 1, 2, 0, 2, 3];
        var computed = new Mesh();
        computed.SetGeometry(flat, triangles, recalculateNormals: true);
        var given = new Mesh();
        // Filled with the strip's seven vertices and normals first, so the five expected at the
        // end show that nothing of the earlier geometry is left over.
        given.SetGeometry(StripVertices, StripTriangles, recalculateNormals: true);
        given.SetGeometry(flat, triangles, recalculateNormals: false);
        // Comes after SetGeometry because the one normal is spread over the vertices the mesh has
        // by then.
        given.SetNormals(Vector3.UnitY);

        Assert.Equal(computed.Normals.ToArray(), given.Normals.ToArray());
        Assert.Equal(flat.Length, given.Normals.Length);
    }

    [Fact]
    public void Without_normals_the_geometry_leaves_the_normals_alone()
    {
        var mesh = new Mesh();
        mesh.SetGeometry(StripVertices, StripTriangles, recalculateNormals: false);
        Assert.Equal(0, mesh.Normals.Length);
        // The bounds span all vertices, used or not: the low y of -0.25 is vertex 3 and the far
        // corner is the unused vertex 6.
        Assert.Equal(new Bounds(new Vector3(0, -0.25f, 0), new Vector3(5, 5, 5)), mesh.Bounds);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2, so 3 is one past the end and -1 is below
    /// the start; with no vertices even 0 is outside.
    /// </summary>
    public static TheoryData<int, int[]> BadIndices => new()
    {
        { 3, [0, 1, 3] },
        { 3, [0, -1, 2] },
        { 0, [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void An_index_outside_the_vertices_is_refused_and_changes_nothing(int vertexCount, int[] triangles)
    {
        var mesh = new Mesh { name = "strip" };
        mesh.SetGeometry(StripVertices, StripTriangles, recalculateNormals: true);
        // Taken after the good geometry is in, so an equal version later shows that the refused
        // call did not count as a change.
        int version = mesh.Version;
        var vertices = StripVertices.AsSpan(0, vertexCount).ToArray();

        var error = Assert.Throws<ArgumentException>(() => mesh.SetGeometry(vertices, triangles, recalculateNormals: true));
        Assert.Contains($"outside the {vertexCount} vertices of 'strip'", error.Message);
        Assert.Equal(StripVertices, mesh.Vertices.ToArray());
        Assert.Equal(StripTriangles, mesh.Triangles.ToArray());
        Assert.Equal(version, mesh.Version);

        // In separate steps the vertices alone are accepted, and the refusal comes when the
        // triangles are set against them.
        mesh.SetVertices(vertices);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
    }
}
