using Sappers.Engine;

/// <summary>
/// The view: during play it eases along Z toward a point behind the front-most soldier; once the level completes it
/// eases, at half the rate, toward the same distance behind the tower. X, Y and rotation stay as authored. Only
/// soldiers on the level's field are followed.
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
    float authoredHeight = float.NaN;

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
        if (first != null) EaseTowards(first.Position.Z, Math.Clamp(moveSpeed, 0f, 1f));
    }

    void LookAtTower()
    {
        var tower = Runtime.Scene.FindObjectOfType<Tower>();
        if (tower != null) EaseTowards(tower.Node.Position.Z, Math.Clamp(TowerRateFactor * moveSpeed, 0f, 1f));
    }

    void EaseTowards(float targetZ, float k)
    {
        var p = Node.Position;
        if (float.IsNaN(authoredHeight)) authoredHeight = p.Y;
        p.Y = authoredHeight * viewScale;
        p.Z += k * ((targetZ - DistanceBehind * viewScale) - p.Z);
        Node.Position = p;
    }
}
