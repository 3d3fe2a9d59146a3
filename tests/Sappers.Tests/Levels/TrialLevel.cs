using System.Numerics;
using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>
/// A small level written by a test into a content folder of its own, the only level of its play order, and played by
/// the real game: the level file as the test gives it, its terrain dug from the strokes by the authoring cycle.
/// </summary>
sealed class TrialLevel : IDisposable
{
    public readonly string directory = Directory.CreateTempSubdirectory("sappers-trial-").FullName;
    public string Levels => Path.Combine(directory, WorldContent.LevelsFolderName);
    public string LevelPath => Path.Combine(Levels, "01.level.json");

    /// <summary>
    /// <paramref name="level"/> holds the level file's fields but its name and terrain; the terrain is
    /// <paramref name="across"/> × <paramref name="along"/> chunks of 36 tiles 0.2 apart (7 units a chunk), dug by
    /// <paramref name="strokes"/>.
    /// </summary>
    public TrialLevel(string level, int across, int along, params DigStroke[] strokes)
    {
        var content = TestWorld.ContentDirectory;
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(content, file);
            // The first level's solution is the onboarding hint's stroke; the other levels are not this content's.
            if (relative.StartsWith(WorldContent.LevelsFolderName + Path.DirectorySeparatorChar) && Path.GetFileName(file) != "01.solution.json") continue;
            var target = Path.Combine(directory, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Levels);
        var json = JsonNode.Parse(level)!.AsObject();
        json["version"] = 1;
        json["name"] = "Trial";
        json["terrain"] = "01.terrain.json";
        File.WriteAllText(LevelPath, json.ToJsonString());
        File.WriteAllText(Path.Combine(Levels, LevelFile.OrderFileName), LevelFile.OrderJson(["01.level.json"]));
        var tuning = Tuning.Load(Path.Combine(directory, WorldContent.TuningFileName), GameArt.Load(directory));
        TerrainAuthoring.Write(new LevelShape { assetPath = Path.Combine(Levels, "01.terrain.json"), layout = new TerrainSettings(across, along, 36, 0.2f), strokes = strokes }, tuning);
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>The game on this content, its level placed and in play.</summary>
    public Runtime Play(ScriptedInput? input = null)
    {
        var r = TestWorld.New(input);
        Assert.Null(GameBootstrap.Install(r, directory));
        r.Run(2);
        UIManager.setGameDelegate.Invoke();
        return r;
    }

    /// <summary>The game on this content as a window plays it, undo and all, still on its menu.</summary>
    public PlaySession Session(ScriptedInput input)
    {
        GameClassWideState.Reset();
        var options = TestWorld.Options(input, new MemoryStore());
        var (session, problem) = GameBootstrap.Start(options, directory);
        Assert.Null(problem);
        input.Idle(2);
        for (int i = 0; i < 2; i++) session.Frame(TestWorld.Frame);
        return session;
    }

    /// <summary>A tap on the menu's PLAY, as the player's finger makes it.</summary>
    public static void TapPlay(PlaySession session, ScriptedInput input)
    {
        var play = UIManager.instance!.MENU.SceneObject.GetComponentInChildren<Button>()!;
        var at = GameFlow.TapTests.ScreenCentre(session.Runtime, play.GetComponent<UiRect>()!);
        input.Tap(at.X, at.Y);
        for (int i = 0; i < 2; i++) session.Frame(TestWorld.Frame);
    }

    /// <summary>
    /// The finger pressed on the ground at <paramref name="from"/>, dragged to <paramref name="to"/> over
    /// <paramref name="frames"/> frames and lifted, each place found on the screen as the camera sees it that frame.
    /// </summary>
    public static void FingerDrag(PlaySession session, ScriptedInput input, Vector2 from, Vector2 to, int frames = 30)
    {
        for (int i = 0; i <= frames; i++)
        {
            var r = session.Runtime;
            var ground = Vector2.Lerp(from, to, i / (float)frames);
            var at = r.MainCamera!.WorldToScreenPoint(new Vector3(ground.X, 0, ground.Y), r.Input.ScreenWidth, r.Input.ScreenHeight)!.Value;
            input.Enqueue(new InputFrame { down = i == 0, held = true, x = at.X, y = at.Y });
            session.Frame(TestWorld.Frame);
        }
        input.Enqueue(new InputFrame { up = true });
        session.Frame(TestWorld.Frame);
    }

    /// <summary>A straight dig from one place to another, with the finger's radius, in steps a drag makes.</summary>
    public static void Dig(Runtime r, Vector2 from, Vector2 to, int? radius = null) =>
        TerrainAuthoring.Dig(r.Scene.FindObjectOfType<TerrainGenerator>()!, Channel(from, to, radius ?? r.Scene.FindObjectOfType<Raycaster>()!.holeRadius));

    /// <summary>Plays until the state leaves play or <paramref name="seconds"/> of game time have passed.</summary>
    public static void PlayOut(Runtime r, float seconds)
    {
        for (int frame = 0; frame < seconds * 60 && UIManager.IsGame(); frame++) r.Tick(TestWorld.Frame);
    }

    public static int Soldiers(Runtime r) => Crowd.CrowdWorld.Count(r.Scene.FindObjectOfType<SoldiersParent>()!);

    /// <summary>Six soldiers in two rows around <paramref name="at"/>, as a level file lists them.</summary>
    public static string CrowdAt(Vector2 at) =>
        ContentText.List(Enumerable.Range(0, 6).Select(i => ContentText.Point(at + new Vector2((i % 3 - 1) * 0.6f, i / 3 * 0.6f))));

    /// <summary>A straight stroke from one place to another in the short steps of a drag: each step digs the chunks near it.</summary>
    public static DigStroke Channel(Vector2 from, Vector2 to, int radius = 6)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.25f));
        return new(radius, Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps)).ToArray());
    }
}
