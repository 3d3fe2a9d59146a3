/*
 * Checks the cutting of a triangle list into parts that each use no more than a given number of
 * vertices. Split does the work and leaves its result in the splitter, where PartCount and GetPart
 * read it until the next Split.
 */
using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

public class MeshSplitterTests
{
    /// <summary>A strip of quads: every triangle shares vertices with its neighbours, as a chunk's surface does.</summary>
    static int[] Strip(int quads)
    {
        var t = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            // Quad 0 gives the triangles 0,2,1 and 1,2,3; quad 1 starts at vertex 2 and so shares
            // vertices 2 and 3 with it.
            int a = q * 2, b = a + 1, c = a + 2, d = a + 3;
            t.AddRange(new[] { a, c, b, b, c, d });
        }
        return t.ToArray();
    }

    [Theory]
    [InlineData(1, 65535)]
    [InlineData(40, 65535)]
    [InlineData(40, 7)]
    [InlineData(40, 3)]
    [InlineData(1000, 100)]
    public void Parts_keep_under_the_limit_and_together_hold_every_triangle_in_order(int quads, int limit)
    {
        var triangles = Strip(quads);
        // Two vertices for each quad and two to close the strip: 40 quads make 82, which fits in
        // 65535 but not in 7.
        int vertexCount = quads * 2 + 2;
        var splitter = new MeshSplitter(limit);
        // Twice over the same splitter: reused buffers must not leak one cut into the next.
        for (int round = 0; round < 2; round++)
        {
            splitter.Split(triangles, vertexCount);
            var rebuilt = new List<int>();
            for (int p = 0; p < splitter.PartCount; p++)
            {
                var part = splitter.GetPart(p);
                // No part may be empty: a triangle of the strip needs three different vertices,
                // which is also why 3 is the smallest limit tried.
                Assert.InRange(part.sourceVertices.Count, 3, limit);
                Assert.Equal(part.sourceVertices.Count, part.sourceVertices.Distinct().Count());
                // A part's indices count within its own vertex list; sourceVertices leads back to
                // the vertex of the whole mesh.
                foreach (var i in part.indices) rebuilt.Add(part.sourceVertices[i]);
            }
            Assert.Equal(triangles, rebuilt);
        }
        if (vertexCount <= limit) Assert.Equal(1, splitter.PartCount);
    }

    [Fact]
    public void A_mesh_without_triangles_has_no_parts()
    {
        var splitter = new MeshSplitter();
        splitter.Split(ReadOnlySpan<int>.Empty, 10);
        Assert.Equal(0, splitter.PartCount);
    }
}
