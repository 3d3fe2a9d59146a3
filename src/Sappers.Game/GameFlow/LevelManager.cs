using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Places the current level (the saved level number, cycling over the authored levels), has its terrain built, and
/// advances the saved number (and asks for an interstitial) when the player asks for the next level.
/// </summary>
public sealed class LevelManager : Component
{
    public delegate void OnLevelInstantiated();

    public static OnLevelInstantiated? onLevelInstantiated;

    [Configured] public TerrainGenerator terrainGenerator = null!;
    [Configured] public Level[] levelTemplates = Array.Empty<Level>();
    public int level;

    protected override void OnCreated()
    {
        level = PlayerPrefsManager.ReadLevelMended();
        UIManager.onNextLevelButtonPressed += SpawnNextLevel;
    }

    protected override void OnStart() => SpawnLevel();

    protected override void OnDestroyed() => UIManager.onNextLevelButtonPressed -= SpawnNextLevel;

    /// <summary>The template placed for a level number: levels repeat in a cycle over the authored set.</summary>
    public int TemplateIndex(int levelNumber) => levelNumber % levelTemplates.Length;

    internal void SpawnLevel()
    {
        Node.Clear();
        var placed = SceneObject.Instantiate(levelTemplates[TemplateIndex(level)], Node);
        terrainGenerator.GenerateTerrain(placed.GetLevelData());
        onLevelInstantiated?.Invoke();
    }

    internal void SpawnNextLevel()
    {
        level = PlayerPrefsManager.NextLevel(level);
        Store.SetInt(PlayerPrefsManager.LEVELKEY, level);
        SpawnLevel();
        AdManager.instance?.ShowInterstitialAd();
    }
}
