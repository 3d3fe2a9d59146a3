using System.Numerics;

/// <summary>
/// A way through a level as the solver digs it: a few strokes, each a drag of the finger through places on the ground
/// (world X and Z). The first stroke starts where the crowd stands; a stroke is dug once the crowd has come to rest after
/// the one before. Kept beside a level's solution as NN.route.json, so that the hint can show the way ahead of the crowd.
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

    public string ToJson() => ContentText.Object(
        ("format", ContentText.Quoted(FormatName)),
        ("version", Version.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("strokes", ContentText.Lines(strokes.Select(s => ContentText.List(s.Select(ContentText.Point))), "")));

    public void Write(string path) => Sappers.Engine.AtomicFile.WriteText(path, ToJson());

    public static Route Read(string path)
    {
        using var doc = Sappers.Engine.ContentFile.ReadJson(path, ContentLimits.JsonBytes, FormatName, Version);
        var root = ContentNode.Root(path, doc);
        return new Route(root["strokes"].Items(1, ContentLimits.Strokes).Select(s => s.Items(1, ContentLimits.StrokePoints).Select(p => p.GroundPoint()).ToArray()).ToArray());
    }
}
