using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>A road piece template: the next piece starts <see cref="length"/> further along +Z.</summary>
public sealed class RoadChunk : Component, IDrawsGizmos
{
    [Configured] public float length = 10f;
    [Configured] public Color gizmosColor = Color.White;

    /// <summary>The piece's outline: a box 20 wide and 20 high over its length, starting at its origin.</summary>
    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = gizmosColor;
        gizmos.DrawWireCube(Node.Position + Node.Forward * (length * 0.5f), new Vector3(20, 20, length));
    }
}

/// <summary>The pieces of one runner level, in order.</summary>
public sealed class LevelSequence
{
    public RoadChunk[] chunks = Array.Empty<RoadChunk>();
}

/// <summary>Builds runner levels from road-piece sequences, follows the saved level number and rebuilds on retry.</summary>
public sealed class RoadManager : Component
{
    [ThreadStatic] public static RoadManager? instance;

    [Configured] public bool DEBUG;
    [Configured] public int levelToPlay;
    public int level;
    [Configured] public RoadChunk? initialChunk;
    [Configured] public RoadChunk finishChunk = null!;
    public RoadChunk? previousChunk;
    public Vector3 finishPos;
    public Vector3 spawnPos;
    [Configured] public LevelSequence[] levelSequences = Array.Empty<LevelSequence>();
    public readonly List<RoadChunk> levelChunks = new();
    /// <summary>
    /// Where the level number is saved: the runtime's store when not set. A game that also runs another level loop on
    /// the same key keeps the road's levels apart by giving the builder a store of its own.
    /// </summary>
    [Configured] public IKeyValueStore? levelStore;

    IKeyValueStore LevelStore => levelStore ?? Runtime.Store;

    protected override void OnCreated() => level = PlayerPrefsManager.ReadLevelMended(LevelStore);

    protected override void OnStart()
    {
        instance = this;
        UIManager.onLevelCompleteSet.AddListener(IncreaseLevelIndex);
        UIManager.onNextLevelButtonPressed.AddListener(SpawnLevel);
        UIManager.onRetryButtonPressed.AddListener(RetryLevel);
        SpawnLevel();
    }

    protected override void OnDestroyed()
    {
        UIManager.onLevelCompleteSet.RemoveListener(IncreaseLevelIndex);
        UIManager.onNextLevelButtonPressed.RemoveListener(SpawnLevel);
        UIManager.onRetryButtonPressed.RemoveListener(RetryLevel);
    }

    public void SpawnLevel()
    {
        ClearLevel();
        levelChunks.Clear();
        spawnPos = Vector3.Zero;
        int index = DEBUG ? levelToPlay : level;
        if (index >= levelSequences.Length) index = Runtime.Random.Range(0, levelSequences.Length);
        SpawnLevelSequence(index);
    }

    public void RetryLevel()
    {
        ClearLevel();
        spawnPos = Vector3.Zero;
        foreach (var template in levelChunks)
        {
            SceneObject.Instantiate(template, spawnPos, Quaternion.Identity, Node);
            spawnPos.Z += template.length;
        }
    }

    void SpawnLevelSequence(int currentLevel)
    {
        foreach (var template in levelSequences[currentLevel].chunks)
        {
            SceneObject.Instantiate(template, spawnPos, Quaternion.Identity, Node);
            spawnPos.Z += template.length;
            previousChunk = template;
            levelChunks.Add(template);
        }
        SceneObject.Instantiate(finishChunk, spawnPos, Quaternion.Identity, Node);
        levelChunks.Add(finishChunk);
        finishPos = spawnPos;
    }

    /// <summary>Entering level complete advances the saved level; the star count is not used.</summary>
    void IncreaseLevelIndex(int starsCount)
    {
        level = PlayerPrefsManager.NextLevel(level);
        LevelStore.SetInt(PlayerPrefsManager.LEVELKEY, level);
    }

    void ClearLevel() => Node.Clear();

    public Vector3 GetFinishLinePosition() => finishPos;
    public float GetFinishLineZ() => finishPos.Z;
    public static Vector3 GetFinishPosition() => instance!.finishPos;
}
