namespace Sappers.Engine;

/// <summary>
/// How the host dresses the main camera's view: the sky, the haze over the distance, the vignette, the figures'
/// shadows, the terrain's shading, and how long and how strongly labels pop, copies bounce in and big moments kick the
/// view. Placed beside the <see cref="Camera"/>; only drawing reads it. Without one, or with its defaults, the view is
/// plain: a flat sky, no haze, no shadows, no pops.
/// </summary>
public sealed class ViewStyle : Component
{
    [Configured] public Color skyTop = Color.White;
    /// <summary>The sky at the horizon, which is also the colour of the haze.</summary>
    [Configured] public Color skyHorizon = Color.White;
    /// <summary>Depths ahead of the eye (along the view), world units, where the haze starts and where it is at its strongest.</summary>
    [Configured] public float hazeStart = 1e6f, hazeEnd = 2e6f;
    /// <summary>How much of a point's colour the haze replaces at its strongest (0..1).</summary>
    [Configured] public float hazeStrength;
    /// <summary>How dark the window's corners get (0..1).</summary>
    [Configured] public float vignette;
    /// <summary>A figure's shadow radius in figure heights, and its darkness at the centre (0..1).</summary>
    [Configured] public float shadowRadius, shadowOpacity;
    /// <summary>
    /// The shadows of the figures standing on the ground are painted into a picture of the ground under them,
    /// <see cref="shadowMapPixels"/> square, fine enough for a shadow's radius to span
    /// <see cref="shadowMapTexelsPerRadius"/> texels where the crowd's spread allows.
    /// </summary>
    [Configured] public int shadowMapPixels = 16;
    [Configured] public float shadowMapTexelsPerRadius = 1;
    /// <summary>The terrain's top, its walls, the dug floor inside the slab and the ground outside it.</summary>
    [Configured] public Color terrainTop = Color.White, terrainWall = Color.White, dugFloor = Color.White, outsideGround = Color.White;
    /// <summary>How much light the foot of a wall keeps (0..1), and how much brighter the lip along the top is.</summary>
    [Configured] public float wallFoot = 1f, lipBrightness;
    /// <summary>The lip's height down the wall, world units.</summary>
    [Configured] public float lipWidth;
    /// <summary>The grain over the earth and the ground: how much it lightens and darkens (0..1), and how many world units one pattern spans.</summary>
    [Configured] public float grainStrength, grainScale = 1;
    /// <summary>Within <see cref="edgeReach"/> world units of a wall, the top brightens by up to <see cref="edgeLight"/> and the dug floor darkens by up to <see cref="edgeShadow"/> (0..1).</summary>
    [Configured] public float edgeLight, edgeShadow, edgeReach;
    /// <summary>A label's pop: its size at the peak (1 = none) and how long it lasts, seconds.</summary>
    [Configured] public float popScale = 1f, popSeconds = 0.25f;
    /// <summary>
    /// The band along the top that the heads-up bar covers, and the margin kept at the sides, as fractions of the
    /// view's height: a label in view is drawn clear of them.
    /// </summary>
    [Configured] public float labelClearTop, labelClearSide;
    /// <summary>A copy's bounce on appearing: how far it squashes (0..1) and for how long, seconds.</summary>
    [Configured] public float spawnSquash, spawnSeconds = 0.3f;
    /// <summary>A big moment's kick of the view: its reach in world units, the zoom in (fraction of the view) and its length, seconds.</summary>
    [Configured] public float kickStrength, kickZoom, kickSeconds = 0.35f;
    /// <summary>
    /// A figure drawn shorter than this on screen, pixels, is drawn as a far figure: all its parts in one mesh, its
    /// limbs in the nearest of <see cref="farFigurePoses"/> baked swings, its faces lit once per corner. 0: never.
    /// </summary>
    [Configured] public float figureDetailPixels;
    [Configured] public int farFigurePoses = 1;
    /// <summary>
    /// A figure drawn shorter than this on screen, pixels, is drawn as a picture of its far figure at rest on one quad
    /// facing the eye, all of a look in one draw. 0: never.
    /// </summary>
    [Configured] public float figurePicturePixels;
    /// <summary>
    /// A look's pictures: one for each of <see cref="pictureYaws"/> turns of the figure against the line of sight and
    /// <see cref="pictureElevations"/> heights the sight comes down from, each <see cref="pictureCellPixels"/> square.
    /// </summary>
    [Configured] public int pictureYaws = 1, pictureElevations = 1, pictureCellPixels = 1;
}
