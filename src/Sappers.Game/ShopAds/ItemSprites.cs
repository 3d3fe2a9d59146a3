/*
 * Paints the shop's pictures as square sprites, without image files. Each picture method starts a
 * fresh SpritePainter, lays shapes over one another from back to front and finishes with ToSprite,
 * so the order of the calls decides what covers what. A shape method only works out its bounds and
 * a signed distance (negative inside, positive outside); Fill turns that into edge coverage and
 * blends the colour into the pixel array that the calls on one painter share. No picture is kept
 * here, so calling a method again paints a new texture.
 */
using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The shop's pictures, painted in code: a soldier's bust in the item's colour wearing its accessory, and the slot
/// backgrounds (a padlock for locked slots).
/// </summary>
public static class ItemSprites
{
    /// <summary>
    /// Pixels along each side. Shapes are given as fractions of the picture, so another size
    /// changes the sharpness and not the layout.
    /// </summary>
    const int Size = 128;
    static readonly Color Skin = Color.FromHex("#F1C7A1")!.Value;
    static readonly Color Eyes = Color.FromHex("#2B2B33")!.Value;

    /// <summary>The accessories this painter knows; other names paint the bust alone.</summary>
    public static readonly string[] Accessories = { "helmet", "hat-cone", "crown", "beret", "cap", "headband", "backpack", "shield" };

    public static Sprite Item(ShopItem item)
    {
        var p = new SpritePainter(Size);
        var accessory = item.accessory?.name ?? "";
        // The backpack goes in before the body, which then hides its right part; the other
        // accessories are painted last, on top.
        if (accessory == "backpack") p.Box(new(0.14f, 0.5f), new(0.5f, 0.92f), 0.07f, Hex("#7A5230"));
        // The box runs to y 1.1, below the picture; Fill clips it there, so the bust is cut off by
        // the lower edge.
        p.Box(new(0.24f, 0.6f), new(0.76f, 1.1f), 0.2f, item.color);
        p.Circle(new(0.5f, 0.4f), 0.19f, Skin);
        p.Circle(new(0.43f, 0.42f), 0.022f, Eyes);
        p.Circle(new(0.57f, 0.42f), 0.022f, Eyes);
        PaintAccessory(p, accessory);
        return p.ToSprite(item.name);
    }

    public static Sprite LockedSlot()
    {
        var p = new SpritePainter(Size);
        p.Box(new(0.02f, 0.02f), new(0.98f, 0.98f), 0.16f, Hex("#3B4656"));
        // The ring spans y 0.305 to 0.595, and the box painted next covers it from 0.47 down,
        // leaving an arch. The last circle repeats the background colour to look like a hole.
        p.Ring(new(0.5f, 0.45f), 0.11f, 0.035f, Hex("#AAB4C0"));
        p.Box(new(0.34f, 0.47f), new(0.66f, 0.72f), 0.04f, Hex("#C8D0DA"));
        p.Circle(new(0.5f, 0.58f), 0.035f, Hex("#3B4656"));
        return p.ToSprite("locked slot");
    }

    public static Sprite UnlockedSlot()
    {
        var p = new SpritePainter(Size);
        p.Box(new(0.02f, 0.02f), new(0.98f, 0.98f), 0.16f, Hex("#EAF4FB"));
        p.Box(new(0.06f, 0.06f), new(0.94f, 0.5f), 0.12f, Hex("#FFFFFF"));
        return p.ToSprite("unlocked slot");
    }

    static void PaintAccessory(SpritePainter p, string accessory)
    {
        // An empty or unknown name matches no case and adds nothing, and neither does "backpack",
        // which Item has already painted.
        switch (accessory)
        {
            case "helmet":
                p.Box(new(0.28f, 0.15f), new(0.72f, 0.38f), 0.14f, Hex("#4E6B3A"));
                p.Box(new(0.23f, 0.33f), new(0.77f, 0.39f), 0.025f, Hex("#3E5530"));
                break;
            case "hat-cone":
                p.Polygon(Hex("#FF6FA8"), new(0.5f, 0.03f), new(0.67f, 0.28f), new(0.33f, 0.28f));
                p.Circle(new(0.5f, 0.04f), 0.04f, Hex("#FFE066"));
                break;
            case "crown":
                var gold = Hex("#FFC93C");
                // The band starts at y 0.18 and the spikes reach down to 0.19, an overlap that
                // leaves no seam between them.
                p.Box(new(0.32f, 0.18f), new(0.68f, 0.27f), 0.01f, gold);
                p.Polygon(gold, new(0.32f, 0.08f), new(0.43f, 0.19f), new(0.32f, 0.19f));
                p.Polygon(gold, new(0.5f, 0.05f), new(0.6f, 0.19f), new(0.4f, 0.19f));
                p.Polygon(gold, new(0.68f, 0.08f), new(0.68f, 0.19f), new(0.57f, 0.19f));
                p.Circle(new(0.5f, 0.225f), 0.025f, Hex("#E8574A"));
                break;
            case "beret":
                p.Box(new(0.26f, 0.17f), new(0.7f, 0.3f), 0.065f, Hex("#B03A2E"));
                p.Circle(new(0.62f, 0.19f), 0.1f, Hex("#B03A2E"));
                break;
            case "cap":
                p.Box(new(0.3f, 0.15f), new(0.7f, 0.31f), 0.13f, Hex("#2F6DB5"));
                p.Box(new(0.55f, 0.27f), new(0.86f, 0.32f), 0.025f, Hex("#24558E"));
                break;
            case "headband":
                p.Box(new(0.3f, 0.27f), new(0.7f, 0.33f), 0.02f, Hex("#E8574A"));
                p.Polygon(Hex("#E8574A"), new(0.7f, 0.28f), new(0.82f, 0.24f), new(0.8f, 0.36f));
                break;
            case "shield":
                p.Polygon(Hex("#3A6EA5"), new(0.52f, 0.6f), new(0.86f, 0.6f), new(0.86f, 0.8f), new(0.69f, 0.96f), new(0.52f, 0.8f));
                p.Box(new(0.665f, 0.63f), new(0.715f, 0.9f), 0.01f, Hex("#F4F4F4"));
                p.Box(new(0.56f, 0.7f), new(0.82f, 0.75f), 0.01f, Hex("#F4F4F4"));
                break;
        }
    }

    /// <summary>
    /// Throws if the text gives no colour, so a mistyped literal shows up when its picture is
    /// painted.
    /// </summary>
    static Color Hex(string hex) => Color.FromHex(hex)!.Value;
}

/// <summary>Paints antialiased shapes over each other into square pixels; coordinates run 0..1 with y down, like the rows.</summary>
sealed class SpritePainter(int size)
{
    /// <summary>Pixels looked at beyond a shape's bounds: its antialiased edge reaches half a pixel out.</summary>
    const int Margin = 2;

    /// <summary>
    /// Row after row from the top, pixel (x, y) at y * size + x; all start fully transparent.
    /// </summary>
    readonly Color[] pixels = new Color[size * size];

    public void Circle(Vector2 centre, float radius, Color color) =>
        Fill(color, centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius);

    /// <summary>
    /// The width counts to both sides of the radius: 0.11 with 0.035 paints from 0.075 to 0.145 off
    /// the centre.
    /// </summary>
    public void Ring(Vector2 centre, float radius, float halfWidth, Color color) =>
        Fill(color, centre - new Vector2(radius + halfWidth), centre + new Vector2(radius + halfWidth), p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth);

    public void Box(Vector2 min, Vector2 max, float cornerRadius, Color color)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        Fill(color, min, max, p =>
        {
            // Measured from the centre of the nearest corner's arc. For half 0.48 and radius 0.16,
            // the middle of the right side gives q = (0.16, -0.32) and distance 0; the box's
            // centre gives -0.32 - 0.16 = -0.48.
            var q = Vector2.Abs(p - centre) - half + new Vector2(cornerRadius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - cornerRadius;
        });
    }

    /// <summary>A convex polygon, corners in either turning order.</summary>
    public void Polygon(Color color, params Vector2[] corners)
    {
        // Twice the signed area; its sign tells the turning order. The cone hat's corners sum to
        // 0.085, so turn is 1 and its bottom edge, running left, gets the outward normal (0, 1),
        // which is down. The corners must enclose some area, and neighbours must differ, or there
        // is no direction to normalise.
        float area = 0;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            area += corners[j].X * corners[i].Y - corners[i].X * corners[j].Y;
        float turn = MathF.Sign(area);
        Vector2 low = corners[0], high = corners[0];
        foreach (var c in corners) (low, high) = (Vector2.Min(low, c), Vector2.Max(high, c));
        Fill(color, low, high, p =>
        {
            // The largest distance past any edge's line: negative only when the point is behind
            // them all, which describes the shape only if it is convex.
            float d = float.MinValue;
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            {
                var edge = Vector2.Normalize(corners[i] - corners[j]);
                var outward = new Vector2(edge.Y, -edge.X) * turn;
                d = MathF.Max(d, Vector2.Dot(p - corners[j], outward));
            }
            return d;
        });
    }

    public Sprite ToSprite(string name)
    {
        var texture = new Texture(size, size) { name = name };
        texture.SetPixels(pixels);
        return new Sprite(texture, name);
    }

    /// <summary>
    /// Blends <paramref name="color"/> over the pixels by how much of each lies inside the shape's signed distance; only
    /// pixels near the shape's bounds from <paramref name="min"/> to <paramref name="max"/> are looked at (a pixel a whole
    /// pixel or more outside the shape gets none of it).
    /// </summary>
    void Fill(Color color, Vector2 min, Vector2 max, Func<Vector2, float> signedDistance)
    {
        // Clamped to the array, so a shape may reach outside the picture.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * size) - Margin), x1 = Math.Min(size - 1, (int)MathF.Ceiling(max.X * size) + Margin);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * size) - Margin), y1 = Math.Min(size - 1, (int)MathF.Ceiling(max.Y * size) + Margin);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = signedDistance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)) * size;
                // With d in pixels, coverage falls from 1 at -0.5 through 0.5 on the outline to 0
                // at 0.5.
                float a = Math.Clamp(0.5f - d, 0, 1) * color.a;
                // Also keeps outA above 0 for the divisions below.
                if (a <= 0) continue;
                ref var dst = ref pixels[y * size + x];
                // Colours are stored unmultiplied by alpha, hence the division. Over an empty
                // pixel the result is the new colour at alpha a, with no dark fringe; at a = 0.5
                // over an opaque one it is an even mix, still opaque.
                float outA = a + dst.a * (1 - a);
                dst = new Color(
                    (color.r * a + dst.r * dst.a * (1 - a)) / outA,
                    (color.g * a + dst.g * dst.a * (1 - a)) / outA,
                    (color.b * a + dst.b * dst.a * (1 - a)) / outA,
                    outA);
            }
    }
}
