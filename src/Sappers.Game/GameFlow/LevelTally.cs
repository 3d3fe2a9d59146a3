using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The figures of the level being played, for the results: the tower's segments filled of its total, the soldiers
/// that reached it, the coins and gems found of those placed (and the coins they were worth) and the strokes dug. A
/// pickup is counted from the kit's notice of it, the same one that pays its coins; the counter on the game screen
/// shows found of placed and pops on every find.
/// </summary>
public sealed class LevelTally : Component
{
    [Configured] public AttemptJournal journal = null!;
    /// <summary>The counter on the game screen and the badge it sits on, hidden on a level without pickups.</summary>
    [Configured] public TextLabel counterText = null!;
    [Configured] public SceneObject counter = null!;

    Tower? tower;
    readonly List<BasicCollectable> placed = new();

    public int PickupsPlaced { get; private set; }
    public int PickupsFound { get; private set; }
    /// <summary>The coins the found pickups paid.</summary>
    public int CoinsFound { get; private set; }
    public int Segments => tower?.currentCylinderIndex ?? 0;
    public int SegmentsTotal => tower?.cylindersParent.ChildCount ?? 0;
    public int Soldiers => tower?.arrivals ?? 0;
    public int Strokes => journal.Strokes.Count;

    protected override void OnCreated()
    {
        LevelManager.onLevelInstantiated.AddListener(FindLevel);
        CollectableManager.onCollectableCollected.AddListener(Collected);
    }

    protected override void OnDestroyed()
    {
        LevelManager.onLevelInstantiated.RemoveListener(FindLevel);
        CollectableManager.onCollectableCollected.RemoveListener(Collected);
    }

    void FindLevel()
    {
        tower = Runtime.Scene.FindObjectOfType<Tower>();
        Runtime.Scene.FindObjectsOfType(placed);
        PickupsPlaced = placed.Count;
        placed.Clear();
        PickupsFound = CoinsFound = 0;
        ShowCounter();
    }

    void Collected(OrvoCharacter character, CollectableEffect effect, float value)
    {
        if (effect != CollectableEffect.AddCoins || character.GetCharacterType() != OrvoCharacter.CharacterType.Player) return;
        PickupsFound++;
        CoinsFound += (int)value;
        ShowCounter();
        counterText.Pop();
    }

    void ShowCounter()
    {
        counter.SetActive(PickupsPlaced > 0);
        counterText.text = FoundOf(PickupsFound, PickupsPlaced);
    }

    /// <summary>"3/5".</summary>
    public static string FoundOf(int found, int of) => found.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);
}
