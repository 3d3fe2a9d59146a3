using System.Numerics;

/// <summary>
/// A way through a level as the solver digs it: a few strokes, each a drag of the finger through places on the ground
/// (world X and Z). The first stroke starts where the crowd stands; a stroke is dug once the crowd has come to rest after
/// the one before. Kept beside a level as NN.route.json, so that the hint can show the way on from where the crowd stands.
/// </summary>
sealed record Route(Vector2[][] strokes)
{
    public const string FormatName = "sappers-route";
    public const int Version = 1;

    public static readonly Route Empty = new(Array.Empty<Vector2[]>());

    public int StrokeCount => strokes.Length;

    /// <summary>The length of every stroke together, in world units: how much earth the route asks to dig.</summary>
    public float Length
    {
        get
        {
            float length = 0;
            foreach (var stroke in strokes)
                for (int i = 1; i < stroke.Length; i++) length += Vector2.Distance(stroke[i - 1], stroke[i]);
            return length;
        }
    }

    /// <summary>Where the route ends on the ground.</summary>
    public Vector2 End => strokes[^1][^1];

    public Route Then(Vector2[] stroke) => new([.. strokes, stroke]);

    /// <summary>The route with its last stroke carried on through <paramref name="more"/>, without lifting the finger.</summary>
    public Route Extended(Vector2[] more) => new([.. strokes[..^1], [.. strokes[^1], .. more]]);

    /// <summary>The route with stroke <paramref name="first"/> and the one after it dug as one drag.</summary>
    public Route Merged(int first) => new([.. strokes[..first], [.. strokes[first], .. strokes[first + 1]], .. strokes[(first + 2)..]]);

    /// <summary>A stroke's places <paramref name="step"/> apart along it (world units), its corners kept.</summary>
    public static List<Vector2> Steps(IReadOnlyList<Vector2> stroke, float step)
    {
        var points = new List<Vector2> { stroke[0] };
        for (int i = 1; i < stroke.Count; i++)
        {
            var (a, b) = (stroke[i - 1], stroke[i]);
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) points.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return points;
    }

    /// <summary>
    /// The way on from <paramref name="place"/> (where a crowd stands): the rest of the first stroke that ends further
    /// along the slab than it, from that stroke's place nearest to it; empty when the route ends behind it.
    /// </summary>
    public Vector2[] WayOnFrom(Vector2 place)
    {
        foreach (var stroke in strokes)
        {
            if (stroke[^1].Y <= place.Y) continue;
            int segment = 0;
            var nearest = stroke[0];
            for (int i = 1; i < stroke.Length; i++)
            {
                var on = NearestOn(stroke[i - 1], stroke[i], place);
                if (Vector2.DistanceSquared(on, place) < Vector2.DistanceSquared(nearest, place)) (nearest, segment) = (on, i - 1);
            }
            return [nearest, .. stroke[(segment + 1)..]];
        }
        return [];
    }

    static Vector2 NearestOn(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        return length == 0 ? a : a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / length, 0, 1);
    }

    public string ToJson() => ContentText.Object(
        ("format", ContentText.Quoted(FormatName)),
        ("version", Version.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("strokes", ContentText.Lines(strokes.Select(s => ContentText.List(s.Select(ContentText.Point))), "  ")));

    public void Write(string path) => Sappers.Engine.AtomicFile.WriteText(path, ToJson());

    public static Route Read(string path)
    {
        using var doc = Sappers.Engine.ContentFile.ReadJson(path, ContentLimits.JsonBytes, FormatName, Version);
        var root = ContentNode.Root(path, doc);
        return new Route(root["strokes"].Items(1, ContentLimits.Strokes).Select(s => s.Items(1, ContentLimits.StrokePoints).Select(p => p.GroundPoint()).ToArray()).ToArray());
    }
}
