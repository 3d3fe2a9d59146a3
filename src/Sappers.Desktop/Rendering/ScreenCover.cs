using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// How much of the world the screens standing over it cover (0..1): the most opaque of those showing
/// (<see cref="ScreenGroup.coversWorld"/>), faded with the groups above it. The world's labels are drawn with what is
/// left, so that none reads through a menu, a dialog or a result.
/// </summary>
public sealed class ScreenCover
{
    readonly List<ScreenGroup> groups = new();

    public float Over(Scene scene)
    {
        groups.Clear();
        scene.FindObjectsOfType(groups);
        float cover = 0;
        foreach (var g in groups)
            if (g.coversWorld && g.IsActiveAndEnabled) cover = MathF.Max(cover, Opacity(g.Node));
        return cover;
    }

    /// <summary>The product of the screen groups' opacities from <paramref name="node"/> up.</summary>
    static float Opacity(SceneNode? node)
    {
        float alpha = 1;
        for (; node != null; node = node.Parent)
            if (node.SceneObject.GetComponent<ScreenGroup>() is { } g && g.IsActiveAndEnabled) alpha *= Math.Clamp(g.alpha, 0, 1);
        return alpha;
    }
}
