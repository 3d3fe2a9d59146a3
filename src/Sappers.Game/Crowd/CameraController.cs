using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The view: during play it eases along Z toward a point behind the front-most soldier; once the level completes it
/// eases, at half the rate, toward the same distance behind the tower. Y and rotation stay as authored, and so does X
/// while what it follows is well inside the view: a front soldier (with the crowd's count over him) or a tower nearer a
/// side than <see cref="keepInside"/> of the half-width pulls the view sideways at the same rate, just far enough to
/// have him back inside, and it goes back to its authored X as soon as that keeps him inside. Only soldiers on the
/// level's field are followed. The view looks along the level, so its right is world +X. A tower too tall to be seen
/// whole from there (its filled top, with the "+1" over it, under the heads-up bar; on the results, inside their window)
/// is seen from farther back along the view's own line, just far enough.
/// </summary>
public sealed class CameraController : Component
{
    public enum CameraState { Following = 0, LookingAtTower = 1 }

    const float DistanceBehind = 10f;
    /// <summary>Soldiers at or behind this Z are never followed.</summary>
    const float FollowFromZ = -5f;
    const float TowerRateFactor = 0.5f;

    public CameraState cameraState = CameraState.Following;
    public SceneNode? soldiersParent;
    /// <summary>The level's field: a soldier off it (on its way to dying as a fall) is never followed.</summary>
    FieldBounds? field;
    /// <summary>Fraction of the remaining distance covered per frame while following.</summary>
    [Configured] public float moveSpeed;
    /// <summary>
    /// How many times farther than authored the view stands, behind and above what it follows: 1 in play; more to see a
    /// whole big crowd at once when measuring it.
    /// </summary>
    public float viewScale = 1f;
    /// <summary>How far from the middle, as a share of the view's half-width, what the view follows may stand before it moves sideways (1: the edge).</summary>
    [Configured] public float keepInside = 1f;
    /// <summary>How high over the front soldier the crowd's count stands: that too is kept inside.</summary>
    [Configured] public float countHeight;
    /// <summary>
    /// While the results show the tower in their window: how high over the view's middle the tower's filled top may
    /// stand, as a share of the view's half-height (NaN: as in play, under the heads-up bar).
    /// </summary>
    public float towerTopLimit = float.NaN;
    float authoredHeight = float.NaN, authoredX = float.NaN;
    /// <summary>How far the view stands back along its line from where it would otherwise be: only for a tall tower.</summary>
    float backOff;
    Camera? lens;

    protected override void OnCreated()
    {
        LevelManager.onLevelInstantiated.AddListener(FindSoldiersParent);
        Level.onLevelComplete.AddListener(StartLookingAtTower);
    }

    protected override void OnDestroyed()
    {
        LevelManager.onLevelInstantiated.RemoveListener(FindSoldiersParent);
        Level.onLevelComplete.RemoveListener(StartLookingAtTower);
    }

    public void FindSoldiersParent()
    {
        soldiersParent = Runtime.Scene.FindObjectOfType<SoldiersParent>()?.Node;
        field = Runtime.Scene.FindObjectOfType<FieldBounds>();
    }

    public void StartLookingAtTower() => cameraState = CameraState.LookingAtTower;

    protected override void OnFrame()
    {
        if (cameraState == CameraState.Following) FollowFirstSoldier();
        else LookAtTower();
    }

    public SceneNode? GetFirstSoldier()
    {
        if (soldiersParent == null) return null;
        float best = FollowFromZ;
        int index = -1;
        for (int i = 0; i < soldiersParent.ChildCount; i++)
        {
            var p = soldiersParent.GetChild(i).Position;
            if (p.Z > best && (field == null || field.Contains(p))) { best = p.Z; index = i; }
        }
        return index < 0 ? null : soldiersParent.GetChild(index);
    }

    void FollowFirstSoldier()
    {
        var first = GetFirstSoldier();
        if (first != null) EaseTowards(first.Position, Math.Clamp(moveSpeed, 0f, 1f), countHeight);
    }

    void LookAtTower()
    {
        var tower = Runtime.Scene.FindObjectOfType<Tower>();
        if (tower != null) EaseTowards(tower.Node.Position, Math.Clamp(TowerRateFactor * moveSpeed, 0f, 1f), 0, tower);
    }

    void EaseTowards(Vector3 target, float k, float keptHeight, Tower? seenWhole = null)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
        var p = Node.Position + forward * backOff;
        if (float.IsNaN(authoredHeight)) (authoredHeight, authoredX) = (p.Y, p.X);
        p.Y = authoredHeight * viewScale;
        p.Z += k * ((target.Z - DistanceBehind * viewScale) - p.Z);
        p.X += k * (SidewaysTarget(p, target, keptHeight) - p.X);
        if (seenWhole != null) backOff += k * (BackOffFor(seenWhole, new Vector3(p.X, p.Y, target.Z - DistanceBehind * viewScale)) - backOff);
        Node.Position = p - forward * backOff;
    }

    /// <summary>
    /// How far back along its line a view settled at <paramref name="settled"/> must stand for the tower's filled top
    /// (in play with its "+1" over it) to stand no higher than the limit: <see cref="towerTopLimit"/> on the results,
    /// else the heads-up bar's lower edge. Moving back along the line keeps the top's height over it and adds to its depth.
    /// </summary>
    float BackOffFor(Tower tower, Vector3 settled)
    {
        lens ??= SceneObject.GetComponent<Camera>();
        bool results = !float.IsNaN(towerTopLimit);
        float limit = results ? towerTopLimit : 1 - 2 * (SceneObject.GetComponent<ViewStyle>()?.labelClearTop ?? 0);
        if (lens == null || limit <= 0) return 0;
        var top = tower.Node.Position + new Vector3(0, tower.FilledHeight + (results ? 0 : tower.plusOneHeight), 0);
        var local = Vector3.Transform(top - settled, Quaternion.Inverse(Node.Rotation));
        return MathF.Max(0, local.Y / (limit * MathF.Tan(lens.fieldOfView * MathF.PI / 360f)) - local.Z);
    }

    /// <summary>
    /// The X nearest the authored one from which <paramref name="target"/> and the point <paramref name="keptHeight"/>
    /// over it both stand within <see cref="keepInside"/> of the view's half-width, seen from <paramref name="at"/>'s
    /// height and depth. Moving the view sideways moves neither point's depth, so each allows a band of X around its own.
    /// </summary>
    float SidewaysTarget(Vector3 at, Vector3 target, float keptHeight)
    {
        lens ??= SceneObject.GetComponent<Camera>();
        int w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        if (lens == null || w <= 0 || h <= 0) return authoredX;
        float halfWidthPerDepth = MathF.Tan(lens.fieldOfView * MathF.PI / 360f) * w / h * keepInside;
        var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
        var (lo, hi) = Band(target);
        var (countLo, countHi) = Band(target + new Vector3(0, keptHeight, 0));
        (lo, hi) = (MathF.Max(lo, countLo), MathF.Min(hi, countHi));
        return lo > hi ? (lo + hi) * 0.5f : Math.Clamp(authoredX, lo, hi);

        // The X from which the point stands inside; any X for a point behind the view.
        (float lo, float hi) Band(Vector3 point)
        {
            float depth = Vector3.Dot(point - at, forward);
            if (depth <= 0) return (float.NegativeInfinity, float.PositiveInfinity);
            float reach = depth * halfWidthPerDepth;
            return (point.X - reach, point.X + reach);
        }
    }
}
