using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Places the current level (the saved level number, cycling over the authored levels), has its terrain built, and
/// advances the saved number (and asks for an interstitial) when the player asks for the next level.
/// </summary>
public sealed class LevelManager : Component
{
    public sealed class OnLevelInstantiated : CallbackList { }

    [field: ThreadStatic] public static OnLevelInstantiated onLevelInstantiated => field ??= new();

    [Configured] public TerrainGenerator terrainGenerator = null!;
    [Configured] public Level[] levelTemplates = Array.Empty<Level>();
    public int level;

    protected override void OnCreated()
    {
        level = PlayerPrefsManager.ReadLevelMended(Runtime.Store);
        UIManager.onNextLevelButtonPressed.AddListener(SpawnNextLevel);
    }

    protected override void OnStart() => SpawnLevel();

    protected override void OnDestroyed() => UIManager.onNextLevelButtonPressed.RemoveListener(SpawnNextLevel);

    /// <summary>The template placed for a level number: levels repeat in a cycle over the authored set.</summary>
    public int TemplateIndex(int levelNumber) => levelNumber % levelTemplates.Length;

    internal void SpawnLevel()
    {
        Node.Clear();
        var placed = SceneObject.Instantiate(levelTemplates[TemplateIndex(level)], Node);
        terrainGenerator.GenerateTerrain(placed.GetLevelData());
        onLevelInstantiated.Invoke();
    }

    internal void SpawnNextLevel()
    {
        level = PlayerPrefsManager.NextLevel(level);
        Runtime.Store.SetInt(PlayerPrefsManager.LEVELKEY, level);
        SpawnLevel();
        AdManager.instance?.ShowInterstitialAd();
    }
}
