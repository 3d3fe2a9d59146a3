using System.Globalization;
using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>A timer: the game time after which it fires, and what it runs then.</summary>
public readonly record struct PomodoroStruct(float timer, Action? onTimerComplete)
{
    public float GetTimer() => timer;
    public Action? GetOnTimerCompleteAction() => onTimerComplete;
}

/// <summary>The scene's one-shot timer service, counted in game time.</summary>
public sealed class Pomodoro : Component
{
    [ThreadStatic] public static Pomodoro? instance;
    readonly List<PomodoroStruct> pomodoros = new();
    readonly List<PomodoroStruct> pomodorosToRemove = new();

    public int ActiveCount => pomodoros.Count;

    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed) SceneObject.Destroy(SceneObject);
        else instance = this;
    }

    /// <summary>Runs <paramref name="onTimerComplete"/> once, <paramref name="timer"/> seconds of game time from now.</summary>
    public static void AddTimer(float timer, Action? onTimerComplete) => instance!.StartSequence(instance.StartNewTimer(timer, onTimerComplete));

    /// <summary>Registers at the end of the frame, so a timer's callback may add timers while the list is walked.</summary>
    public IEnumerator<Wait?> StartNewTimer(float timer, Action? onTimerComplete)
    {
        yield return Wait.EndOfFrame;
        pomodoros.Add(new PomodoroStruct(Runtime.Clock.Time + timer, onTimerComplete));
    }

    protected override void OnFrame() => CheckAllTimers();

    void CheckAllTimers()
    {
        float now = Runtime.Clock.Time;
        foreach (var p in pomodoros)
        {
            if (p.timer >= now) continue;
            p.onTimerComplete?.Invoke();
            pomodorosToRemove.Add(p);
        }
        RemoveElapsedTimers();
    }

    void RemoveElapsedTimers()
    {
        foreach (var p in pomodorosToRemove) pomodoros.Remove(p);
        pomodorosToRemove.Clear();
    }
}

/// <summary>Keeps its racing characters sorted by how far along +Z they are, furthest first.</summary>
public sealed class Leaderboard : Component
{
    public enum ComparisonType { ZPosition = 0 }

    static readonly Comparison<LeaderboardCharacter> byProgress = static (a, b) => a.CompareTo(b);

    [ThreadStatic] public static Leaderboard? instance;
    [Configured] public ComparisonType comparisonType;
    /// <summary>The ranked characters, reordered every frame: place 1 is entry 0.</summary>
    [Configured] public LeaderboardCharacter[] characters = Array.Empty<LeaderboardCharacter>();

    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed) SceneObject.Destroy(SceneObject);
        else instance = this;
    }

    public ComparisonType GetComparisonType() => comparisonType;

    protected override void OnFrame() => Array.Sort(characters, byProgress);

    /// <summary>"1st", "2nd", "3rd", then the place and "th".</summary>
    public string GetPlayerPositionString()
    {
        int position = 0;
        for (int i = 0; i < characters.Length; i++)
            if (characters[i].IsPlayer()) { position = i; break; }
        return position < PlaceNames.Length ? PlaceNames[position] : PlaceName(position);
    }

    /// <summary>The names of the first places, made once: the place is asked for every frame of a race.</summary>
    static readonly string[] PlaceNames = Enumerable.Range(0, 100).Select(PlaceName).ToArray();

    static string PlaceName(int position) => position switch
    {
        0 => "1st",
        1 => "2nd",
        2 => "3rd",
        _ => (position + 1).ToString(CultureInfo.InvariantCulture) + "th",
    };
}

public sealed class LeaderboardCharacter : Component, IComparable
{
    public OrvoCharacter.CharacterType characterType;

    protected override void OnStart() => characterType = SceneObject.RequireComponent<OrvoCharacter>().characterType;

    public bool IsPlayer() => characterType == OrvoCharacter.CharacterType.Player;

    /// <summary>Further along +Z sorts first.</summary>
    public int CompareTo(object? obj)
    {
        var other = (LeaderboardCharacter)obj!;
        return other.Node.Position.Z.CompareTo(Node.Position.Z);
    }
}

/// <summary>
/// Lays out copies of a template on a grid or a circle around itself. It is an authoring tool: the copies are placed
/// while the object is a template being built, and in play the placer switches itself off before its first frame, so
/// the copies it placed stay as they are.
/// </summary>
public sealed class ObjectPlacer : Component
{
    public enum PlacementType { Grid = 0, Circle = 1 }

    [Configured] public PlacementType placementType;
    [Configured] public int rows;
    [Configured] public int columns;
    [Configured] public Vector2 spacing;
    [Configured] public int amount;
    [Configured] public float radius;
    [Configured] public SceneObject? objectToPlace;

    protected override void OnStart() => Enabled = false;

    /// <summary>The authoring step: removes the old copies and places new ones for the current settings, on a template or a live object.</summary>
    public void PlaceObjects()
    {
        ClearOldObjects();
        if (placementType == PlacementType.Grid) PlaceOnGrid();
        else PlaceOnCircle();
    }

    void PlaceOnGrid()
    {
        if (rows <= 0 || columns <= 0) return;
        var p = Node.Position;
        float halfX = spacing.X * (rows - 1) / 2, halfZ = spacing.Y * (columns - 1) / 2;
        var start = p + new Vector3(-halfX, 0, -halfZ);
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                SceneObject.Instantiate(objectToPlace!, start + new Vector3(spacing.X * r, 0, spacing.Y * c), Quaternion.Identity, Node);
    }

    void PlaceOnCircle()
    {
        var p = Node.Position;
        for (int i = 0; i < amount; i++)
        {
            float angle = 360f / amount * i * MathF.PI / 180f;
            SceneObject.Instantiate(objectToPlace!, p + new Vector3(radius * MathF.Cos(angle), 0, radius * MathF.Sin(angle)), Quaternion.Identity, Node);
        }
    }

    void ClearOldObjects() => Node.Clear();
}
