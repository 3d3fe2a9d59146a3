using System.Numerics;

/// <summary>Where a thing stands on the ground: a rectangle or a circle around its place.</summary>
public readonly record struct Footprint(Vector2 centre, Vector2 halfSize, float radius)
{
    public static Footprint Box(Vector2 centre, Vector2 size) => new(centre, size * 0.5f, 0);
    public static Footprint Round(Vector2 centre, float radius) => new(centre, Vector2.Zero, radius);

    public bool IsRound => radius > 0;

    /// <summary>How far a point lies outside; 0 or less inside.</summary>
    public float Distance(Vector2 p)
    {
        if (IsRound) return Vector2.Distance(p, centre) - radius;
        var d = Vector2.Abs(p - centre) - halfSize;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    /// <summary>True when the two share ground (touching edges do not count).</summary>
    public bool Overlaps(Footprint o)
    {
        // A circle is treated as the square around it against a rectangle, and exactly against another circle.
        if (IsRound && o.IsRound) return Vector2.Distance(centre, o.centre) < radius + o.radius;
        var a = IsRound ? new Vector2(radius) : halfSize;
        var b = o.IsRound ? new Vector2(o.radius) : o.halfSize;
        var d = Vector2.Abs(centre - o.centre);
        return d.X < a.X + b.X && d.Y < a.Y + b.Y;
    }
}
