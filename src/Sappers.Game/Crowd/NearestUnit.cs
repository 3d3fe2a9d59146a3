using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The search both sides use: every collider of a mask within a radius, then the nearest of their nodes closer than
/// the search limit. Results go through buffers kept between calls (one pair per game thread), so a crowd searching
/// every frame allocates nothing.
/// </summary>
static class NearestUnit
{
    const float SearchLimit = 50000f;

    [ThreadStatic] static List<Collider>? foundBuffer;
    [ThreadStatic] static SceneNode[]? nodeBuffer;

    public static SceneNode? Find(PhysicsWorld physics, Vector3 from, float radius, int mask)
    {
        var found = foundBuffer ??= new List<Collider>();
        var nodes = nodeBuffer ??= new SceneNode[64];
        found.Clear();
        int count = physics.OverlapSphere(from, radius, mask, found);
        if (count == 0) return null;
        if (nodes.Length < count) nodeBuffer = nodes = new SceneNode[Math.Max(count, nodes.Length * 2)];
        for (int i = 0; i < count; i++) nodes[i] = found[i].Node;
        var nearest = Utils.GetClosestTransformInArray(from, nodes, count, SearchLimit);
        Array.Clear(nodes, 0, count);
        return nearest;
    }
}
