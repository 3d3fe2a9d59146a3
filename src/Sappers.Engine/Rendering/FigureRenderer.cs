namespace Sappers.Engine;

/// <summary>
/// Draws a low-poly figure at the object's placement, facing its node's -Z (a figure looks where it walks when its
/// forward axis points against the movement). An <see cref="Animator"/> on the same object drives the walk through its
/// "Motion" parameter (0 at rest, 1 at full speed). Many figures are drawn instanced by the host.
/// </summary>
public sealed class FigureRenderer : Component
{
    /// <summary>The figure drawn; without one nothing is.</summary>
    [Configured] public FigureModel? figure;
    [Configured] public Color color = Color.White;
    /// <summary>Something the figure wears, or nothing.</summary>
    [Configured] public FigureAccessory? accessory;

    /// <summary>When the host first drew this figure (its own clock), so that a figure just appeared can bounce in.</summary>
    public double shownAt = double.NaN;
}

/// <summary>A UI rectangle in which the host draws a figure turned by <see cref="yawDegrees"/> (the shop's preview).</summary>
public sealed class UiModelView : Component
{
    [Configured] public FigureModel? figure;
    [Configured] public Color color = Color.White;
    [Configured] public FigureAccessory? accessory;
    [Configured] public float yawDegrees;
}
