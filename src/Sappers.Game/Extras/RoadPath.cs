using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>A road piece's centre line and width, from its origin: where the bots steer along the piece.</summary>
public sealed class RoadPath : Component
{
    /// <summary>Points (x, z) of the centre line in the piece's own space, in order along +Z.</summary>
    [Configured] public Vector2[] centre = Array.Empty<Vector2>();
    [Configured] public float width;

    /// <summary>
    /// The centre line's x and the road's half width at world <paramref name="z"/> on the road <paramref name="road"/>
    /// has laid; false beyond its pieces.
    /// </summary>
    public static bool At(RoadManager road, float z, out float centreX, out float halfWidth)
    {
        var pieces = road.Node;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            var piece = pieces.GetChild(i);
            var path = piece.SceneObject.GetComponent<RoadPath>();
            if (path == null || path.centre.Length == 0) continue;
            var origin = piece.Position;
            float local = z - origin.Z;
            if (local < path.centre[0].Y || local > path.centre[^1].Y) continue;
            centreX = origin.X + path.XAt(local);
            halfWidth = path.width * 0.5f;
            return true;
        }
        centreX = halfWidth = 0;
        return false;
    }

    float XAt(float z)
    {
        for (int i = 1; i < centre.Length; i++)
        {
            var a = centre[i - 1];
            var b = centre[i];
            if (z > b.Y) continue;
            float t = b.Y > a.Y ? (z - a.Y) / (b.Y - a.Y) : 1;
            return a.X + (b.X - a.X) * t;
        }
        return centre[^1].X;
    }
}
