using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Watches a play frame by frame: the front soldier's way forward, the crowd's middle, the crowd and the enemies counted, the tower's
/// segments and its countdown, and how long nothing of that has changed. The route's finger waits for that calm before each stroke,
/// and the play ends on it once the route is dug.
/// </summary>
sealed class PlayWatch(PlayTuning tuning)
{
    CameraController? view;
    SoldiersParent? crowd;
    Level? level;
    Tower? tower;
    LevelTally? tally;
    float startZ, bestZ, finishZ;
    /// <summary>Where the middle of the crowd stood when it last counted as moving.</summary>
    System.Numerics.Vector2 crowdAt;
    int soldiers = -1, enemies = -1, towerShown, coins;

    public float IdleSeconds { get; private set; }
    /// <summary>Where the middle of the crowd stands on the ground.</summary>
    public System.Numerics.Vector2 CrowdMiddle => crowd == null ? default : Middle();
    /// <summary>Seconds without anything but the crowd milling about: no one further forward, gained, lost or counted.</summary>
    public float StalledSeconds { get; private set; }
    /// <summary>Nothing has happened for a while, or only the crowd milling about for longer.</summary>
    public bool Settled => IdleSeconds >= tuning.settleSeconds || StalledSeconds >= tuning.stallSeconds;
    public int LargestCrowd { get; private set; }
    public int EnemiesAtStart { get; private set; }
    public int EnemiesLeft => enemies;
    int soldiersAtCompletion = -1;

    public int SoldiersLeft => crowd == null || crowd.IsDestroyed ? 0 : crowd.Node.ChildCount;
    /// <summary>
    /// The soldiers who came through: those standing when the last enemy fell (they go on into the tower, which takes
    /// them off the field), or those standing now in a level not completed.
    /// </summary>
    public int SoldiersThrough => soldiersAtCompletion >= 0 ? soldiersAtCompletion : SoldiersLeft;
    public int TowerShown => towerShown;
    public int TowerSegments => tower?.cylindersParent.ChildCount ?? 0;
    /// <summary>The coins the pickups found so far paid.</summary>
    public int CoinsFound => tally?.CoinsFound ?? 0;
    /// <summary>How far the front got from the crowd's start toward the tower, 0..1.</summary>
    public float Progress => finishZ > startZ ? Math.Clamp((bestZ - startZ) / (finishZ - startZ), 0, 1) : 0;

    /// <summary>The finger is digging: that counts as something happening.</summary>
    public void Digging() => IdleSeconds = StalledSeconds = 0;

    /// <summary>After each frame of the play.</summary>
    public void Observe(Runtime runtime)
    {
        if (!UIManager.IsGame() || !FindLevel(runtime.Scene)) return;
        bool advanced = false;
        if (view!.GetFirstSoldier() is SceneNode front && front.Position.Z > bestZ + tuning.progressStep)
        {
            bestZ = front.Position.Z;
            advanced = true;
        }
        // A crowd walking sideways along a channel gets no further forward, but it is on its way.
        var middle = Middle();
        bool moved = System.Numerics.Vector2.Distance(middle, crowdAt) > tuning.crowdStep;
        if (moved) crowdAt = middle;
        int nowSoldiers = SoldiersLeft, nowEnemies = EnemiesStanding(), nowShown = tower!.currentCylinderIndex;
        // The tower counting down to the level's end is something happening too.
        advanced |= nowSoldiers != soldiers || nowEnemies != enemies || nowShown != towerShown || tower.timerEnabled || CoinsFound != coins;
        coins = CoinsFound;
        (soldiers, enemies, towerShown) = (nowSoldiers, nowEnemies, nowShown);
        LargestCrowd = Math.Max(LargestCrowd, soldiers);
        if (soldiersAtCompletion < 0 && level!.levelComplete) soldiersAtCompletion = soldiers;
        IdleSeconds = advanced || moved ? 0 : IdleSeconds + runtime.Clock.DeltaTime;
        StalledSeconds = advanced ? 0 : StalledSeconds + runtime.Clock.DeltaTime;
    }

    /// <summary>The level as the attempt plays it: PLAY builds the attempt's scene anew, so what the menu showed is gone.</summary>
    bool FindLevel(Scene scene)
    {
        if (level != null && !level.IsDestroyed) return true;
        level = scene.FindObjectOfType<Level>();
        if (level == null) return false;
        view = scene.FindObjectOfType<CameraController>()!;
        crowd = scene.FindObjectOfType<SoldiersParent>()!;
        tower = scene.FindObjectOfType<Tower>()!;
        tally = scene.FindObjectOfType<LevelTally>();
        startZ = bestZ = view.GetFirstSoldier()?.Position.Z ?? 0;
        finishZ = tower.Node.Position.Z;
        EnemiesAtStart = EnemiesStanding();
        crowdAt = Middle();
        return true;
    }

    /// <summary>The middle of the crowd on the ground (where it was last, once it is gone).</summary>
    System.Numerics.Vector2 Middle()
    {
        var soldiers = crowd!.Node;
        if (crowd.IsDestroyed || soldiers.ChildCount == 0) return crowdAt;
        var sum = System.Numerics.Vector2.Zero;
        for (int i = 0; i < soldiers.ChildCount; i++)
        {
            var p = soldiers.GetChild(i).Position;
            sum += new System.Numerics.Vector2(p.X, p.Z);
        }
        return sum / soldiers.ChildCount;
    }

    int EnemiesStanding()
    {
        int n = 0;
        foreach (var group in level!.enemyParentsThatTriggerLevelComplete) n += group.ChildCount;
        return n;
    }
}
