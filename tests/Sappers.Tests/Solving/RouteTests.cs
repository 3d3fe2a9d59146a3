using System.Numerics;

namespace Sappers.Tests.Solving;

/// <summary>A route's way on from where a crowd stands: what the hint hand shows.</summary>
public class RouteTests
{
    static readonly Route TwoStrokes = new([[new(0, 0), new(0, 10), new(4, 14)], [new(4, 14), new(4, 20)]]);

    public static TheoryData<string, Vector2, Vector2[]> Places => new()
    {
        // Before the first stroke's end: the rest of it, from its place nearest the crowd.
        { "at the start", new(0, -2), [new(0, 0), new(0, 10), new(4, 14)] },
        { "beside its middle", new(1, 5), [new(0, 5), new(0, 10), new(4, 14)] },
        { "on its bend", new(3, 12), [new(2.5f, 12.5f), new(4, 14)] },
        // Past the first stroke's end: the second one.
        { "past the first stroke", new(4, 16), [new(4, 16), new(4, 20)] },
        { "past the end", new(4, 21), [] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_way_on_is_the_rest_of_the_first_stroke_ahead_from_its_place_nearest_the_crowd(string where, Vector2 crowd, Vector2[] expected)
    {
        var way = TwoStrokes.WayOnFrom(crowd);
        Assert.True(expected.Length == way.Length && expected.Zip(way).All(p => Vector2.Distance(p.First, p.Second) < 1e-4f), $"{where}: {string.Join(" ", way)}");
    }

    [Fact]
    public void A_route_written_reads_back_the_same()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.path, "01.route.json");
        TwoStrokes.Write(path);
        Assert.Equal(TwoStrokes.ToJson(), Route.Read(path).ToJson());
    }
}
