using System.Numerics;
using Sappers.Engine;

/// <summary>Pictures drawn in code for the screens.</summary>
static class SpriteFactory
{
    /// <summary>A five-pointed star filling a square texture, antialiased at its edge.</summary>
    public static Sprite Star(int size, Color color)
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            corners[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
        }
        return Shape("star", size, color, p => Coverage(p, corners, size));
    }

    /// <summary>A loudspeaker icon: a box, a cone and two arcs.</summary>
    public static Sprite Speaker(int size, Color color) => Shape("speaker", size, color, p =>
    {
        bool box = p.X > 0.12f && p.X < 0.32f && p.Y > 0.36f && p.Y < 0.64f;
        bool cone = p.X >= 0.32f && p.X < 0.55f && MathF.Abs(p.Y - 0.5f) < 0.14f + (p.X - 0.32f) * 1.2f;
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        bool arc = p.X > 0.6f && (MathF.Abs(d - 0.22f) < 0.035f || MathF.Abs(d - 0.36f) < 0.035f) && MathF.Abs(p.Y - 0.5f) < (p.X - 0.5f) * 1.3f;
        return box || cone || arc ? 1f : 0f;
    });

    /// <summary>A hand with its index finger up, the fingertip at the top centre: the first level's hint.</summary>
    public static Sprite Hand(int size, Color color) => Shape("hand", size, color, p =>
    {
        bool finger = RoundedBox(p, new Vector2(0.42f, 0.5f), new Vector2(0.58f, 0.98f), 0.08f);
        bool palm = RoundedBox(p, new Vector2(0.3f, 0.08f), new Vector2(0.8f, 0.58f), 0.14f);
        bool thumb = RoundedBox(p, new Vector2(0.16f, 0.3f), new Vector2(0.4f, 0.46f), 0.08f);
        return finger || palm || thumb ? 1f : 0f;
    });

    static bool RoundedBox(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var q = Vector2.Max(Vector2.Max(min + new Vector2(r) - p, p - (max - new Vector2(r))), Vector2.Zero);
        return q.Length() <= r;
    }

    static Sprite Shape(string name, int size, Color color, Func<Vector2, float> coverage)
    {
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Row 0 is the top of the picture; shapes are described with y up.
                var p = new Vector2((x + 0.5f) / size, 1 - (y + 0.5f) / size);
                pixels[y * size + x] = color with { a = color.a * coverage(p) };
            }
        var texture = new Texture(size, size) { name = name };
        texture.SetPixels(pixels);
        return new Sprite(texture, name);
    }

    /// <summary>Fraction of a pixel inside the polygon, from 4 × 4 samples.</summary>
    static float Coverage(Vector2 p, Vector2[] polygon, int size)
    {
        int inside = 0;
        float step = 1f / size / 4;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (Inside(p + new Vector2((sx - 1.5f) * step, (sy - 1.5f) * step), polygon)) inside++;
        return inside / 16f;
    }

    static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool c = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                c = !c;
        return c;
    }
}
