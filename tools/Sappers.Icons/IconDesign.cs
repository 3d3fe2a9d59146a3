using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The game's icon as packaging/icon/sappers.icon.json draws it: a rounded tile and the shapes painted on it in order,
/// each sharp-edged, the pixels averaged from a grid of samples so that every size is smooth at its own scale.
/// </summary>
sealed class IconDesign
{
    public const string FileName = "sappers.icon.json";
    const int Version = 1;
    /// <summary>Samples per pixel along each side.</summary>
    const int Samples = 4;

    public required int[] sizes;
    /// <summary>The size of the window's own icon, content/icon.png.</summary>
    public required int windowSize;
    public required float margin, radius;
    public required Shape[] shapes;

    /// <summary>Where the design lives and where its pictures go, in the repository.</summary>
    public static string DesignPath(string repository) => Path.Combine(repository, "packaging", "icon", FileName);

    public static string ThemePath(string repository, int size) =>
        Path.Combine(repository, "packaging", "linux", "icons", "hicolor", $"{size}x{size}", "apps", "sappers.png");

    public static string WindowIconPath(string repository) => Path.Combine(repository, "content", "icon.png");

    public abstract record Shape(Color color)
    {
        public abstract bool Covers(Vector2 p);
    }

    /// <summary>Everything between two heights, across the tile.</summary>
    sealed record Band(float top, float bottom, Color color) : Shape(color)
    {
        public override bool Covers(Vector2 p) => p.Y >= top && p.Y < bottom;
    }

    sealed record Circle(Vector2 centre, float radius, Color color) : Shape(color)
    {
        public override bool Covers(Vector2 p) => Vector2.DistanceSquared(p, centre) <= radius * radius;
    }

    /// <summary>A round-ended stroke along a smooth curve through its points, cut off above <paramref name="from"/>.</summary>
    sealed record Stroke(Vector2[] curve, float halfWidth, float from, Color color) : Shape(color)
    {
        /// <summary>Each piece's lowest and highest y, widened by the half width: most pieces are passed over by two comparisons.</summary>
        readonly (float low, float high)[] reach = curve.Skip(1).Zip(curve, (b, a) => (MathF.Min(a.Y, b.Y) - halfWidth, MathF.Max(a.Y, b.Y) + halfWidth)).ToArray();

        public override bool Covers(Vector2 p)
        {
            if (p.Y < from) return false;
            float within = halfWidth * halfWidth;
            for (int i = 0; i < reach.Length; i++)
                if (p.Y >= reach[i].low && p.Y <= reach[i].high && DistanceSquaredToSegment(p, curve[i], curve[i + 1]) <= within) return true;
            return false;
        }

        static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.DistanceSquared(p, a + ab * t);
        }

        /// <summary>The curve through the points (Catmull-Rom), as short straight pieces.</summary>
        public static Vector2[] Smooth(Vector2[] points)
        {
            const int Pieces = 8;
            var curve = new List<Vector2> { points[0] };
            for (int i = 0; i + 1 < points.Length; i++)
            {
                Vector2 p0 = points[Math.Max(i - 1, 0)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(i + 2, points.Length - 1)];
                for (int k = 1; k <= Pieces; k++) curve.Add(CatmullRom(p0, p1, p2, p3, k / (float)Pieces));
            }
            return curve.ToArray();
        }

        static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
        {
            float t2 = t * t, t3 = t2 * t;
            return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
        }
    }

    public static IconDesign Read(string path)
    {
        using var json = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, json);
        var tile = root["tile"];
        return new IconDesign
        {
            sizes = root["sizes"].Items(1, 16).Select(s => s.Int(16, 1024)).ToArray(),
            windowSize = root["windowSize"].Int(16, 1024),
            margin = tile["margin"].Between(0, 0.25f),
            radius = tile["radius"].Between(0, 0.25f),
            shapes = root["shapes"].Items(1, 64).Select(ReadShape).ToArray(),
        };
    }

    static Shape ReadShape(ContentNode n)
    {
        var color = n["color"].Color();
        if (n.Has("band")) return new Band(n["band"].At(0).Between(0, 1), n["band"].At(1).Between(0, 1), color);
        if (n.Has("circle")) return new Circle(Place(n["circle"]), n["radius"].Between(0, 1), color);
        if (n.Has("stroke"))
            return new Stroke(Stroke.Smooth(n["stroke"].Items(2, 64).Select(Place).ToArray()), n["width"].Between(0, 1) / 2, n["from"].Between(0, 1), color);
        throw n.Error("must be a band, a circle or a stroke");
    }

    static Vector2 Place(ContentNode n) => n.Length == 2 ? new(n.At(0).Between(-1, 2), n.At(1).Between(-1, 2)) : throw n.Error("must be a place [x, y]");

    /// <summary>The icon at <paramref name="size"/> pixels: RGBA bytes, row by row from the top, not premultiplied.</summary>
    public byte[] Paint(int size)
    {
        var pixels = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        if (ColorAt(p) is Color c) sum += new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
                    }
                int at = (y * size + x) * 4;
                if (sum.W <= 0) continue;
                pixels[at] = Byte(sum.X / sum.W);
                pixels[at + 1] = Byte(sum.Y / sum.W);
                pixels[at + 2] = Byte(sum.Z / sum.W);
                pixels[at + 3] = Byte(sum.W / (Samples * Samples));
            }
        });
        return pixels;
    }

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>The top shape's colour at <paramref name="p"/>; none outside the tile.</summary>
    Color? ColorAt(Vector2 p)
    {
        // Inside the rounded tile: within its radius of the tile shrunk by the radius.
        float low = margin + radius, high = 1 - margin - radius;
        var nearest = Vector2.Clamp(p, new Vector2(low), new Vector2(high));
        if (Vector2.DistanceSquared(p, nearest) > radius * radius) return null;
        for (int i = shapes.Length - 1; i >= 0; i--)
            if (shapes[i].Covers(p)) return shapes[i].color;
        return null;
    }
}
