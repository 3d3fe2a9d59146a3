using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// content/kit/runner.json: the runner scene's road pieces and the levels made of them, the pickups laid along them,
/// the racers, the controls, the count-down and the chasing camera. Read and checked once at start-up.
/// </summary>
sealed record RunnerContent(
    LayerNames layers,
    RoadSettings road,
    IReadOnlyDictionary<string, RoadPieceContent> pieces,
    string initial,
    string finish,
    FinishLineLook finishLine,
    string[][] sequences,
    IReadOnlyDictionary<string, PickupKind> pickupKinds,
    RacersContent racers,
    RunnerControls controls,
    CountdownContent countdown,
    ChaseCameraContent camera)
{
    public const string FileName = "runner.json";
    public const int Version = 1;
    public const int MaxPieces = 64, MaxSequences = 1000, MaxPiecesPerSequence = 64, MaxPathPoints = 64, MaxPickups = 64, MaxBots = 15;

    public static RunnerContent Read(string kitDirectory, GameArt art)
    {
        var path = Path.Combine(kitDirectory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var layers = LayerNames.Read(root["layers"]);
        var kinds = root["pickupKinds"].Entries("pickup names to their kinds", MaxPickups).ToDictionary(e => e.name, e => PickupKind.Read(e.value, art));
        var pieces = root["pieces"].Entries("piece names to road pieces", MaxPieces).ToDictionary(e => e.name, e => RoadPieceContent.Read(e.value, kinds));
        return new RunnerContent(
            layers,
            RoadSettings.Read(root["road"], layers),
            pieces,
            PieceName(root["initial"], pieces),
            PieceName(root["finish"], pieces),
            FinishLineLook.Read(root["finishLine"]),
            root["sequences"].Items(1, MaxSequences).Select(s => s.Items(0, MaxPiecesPerSequence).Select(p => PieceName(p, pieces)).ToArray()).ToArray(),
            kinds,
            RacersContent.Read(root["racers"], layers, art),
            RunnerControls.Read(root["controls"]),
            CountdownContent.Read(root["countdown"]),
            ChaseCameraContent.Read(root["camera"]));
    }

    static string PieceName(ContentNode n, IReadOnlyDictionary<string, RoadPieceContent> pieces)
    {
        var name = n.Text();
        return pieces.ContainsKey(name) ? name : throw n.Error($"names the unknown road piece \"{name}\"");
    }

    /// <summary>A point [x, y, z] inside the world.</summary>
    public static Vector3 Point(ContentNode n)
    {
        if (n.Length != 3) throw n.Error("must be a point [x, y, z]");
        return new Vector3(n.At(0).Coordinate(), n.At(1).Coordinate(), n.At(2).Coordinate());
    }

    /// <summary>Two numbers [a, b], each in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Vector2 Pair(ContentNode n, float min, float max)
    {
        if (n.Length != 2) throw n.Error("must be a pair [a, b]");
        return new Vector2(n.At(0).Between(min, max), n.At(1).Between(min, max));
    }
}

/// <summary>What every road piece shares: its layer and the thickness of its slabs.</summary>
sealed record RoadSettings(int layer, float thickness, float overlap)
{
    public static RoadSettings Read(ContentNode n, LayerNames layers) =>
        new(layers.Layer(n["layer"]), n["thickness"].Positive(10), n["overlap"].NonNegative(10));
}

/// <summary>
/// One road piece: how far the next one starts, the road's centre line from its origin (slabs of <see cref="width"/>
/// laid from point to point, which the bots follow) and the pickups laid out on it.
/// </summary>
sealed record RoadPieceContent(float length, float width, Color color, Color gizmosColor, Vector3[] path, PickupLayout[] pickups)
{
    public const float MaxLength = 200, MaxWidth = 50;

    public static RoadPieceContent Read(ContentNode n, IReadOnlyDictionary<string, PickupKind> kinds)
    {
        float length = n["length"].Positive(MaxLength);
        var pathNode = n["path"];
        var path = pathNode.Items(2, RunnerContent.MaxPathPoints).Select(RunnerContent.Point).ToArray();
        for (int i = 0; i < path.Length; i++)
        {
            if (path[i].Z < 0 || path[i].Z > length) throw pathNode.At(i).Error("must lie on the piece: z from 0 to its length");
            if (i > 0 && path[i].Z <= path[i - 1].Z) throw pathNode.At(i).Error("must lie further along z than the point before it");
        }
        return new RoadPieceContent(length, n["width"].Positive(MaxWidth), n["color"].Color(), n["gizmosColor"].Color(), path,
            n["pickups"].Items(0, RunnerContent.MaxPickups).Select(p => PickupLayout.Read(p, kinds)).ToArray());
    }
}

/// <summary>Where a piece's pickups of one kind lie: a grid or a circle around <see cref="at"/>, as the placer lays them.</summary>
sealed record PickupLayout(string kind, ObjectPlacer.PlacementType placement, int rows, int columns, Vector2 spacing, int amount, float radius, Vector3 at)
{
    const int MaxCopies = 64;

    public static PickupLayout Read(ContentNode n, IReadOnlyDictionary<string, PickupKind> kinds)
    {
        var kind = n["kind"].Text();
        if (!kinds.ContainsKey(kind)) throw n["kind"].Error($"names the unknown pickup kind \"{kind}\"");
        var placement = n["placement"].Enum<ObjectPlacer.PlacementType>();
        var at = RunnerContent.Point(n["at"]);
        return placement == ObjectPlacer.PlacementType.Grid
            ? new PickupLayout(kind, placement, n["rows"].Int(1, MaxCopies), n["columns"].Int(1, MaxCopies), RunnerContent.Pair(n["spacing"], 0, 100), 0, 0, at)
            : new PickupLayout(kind, placement, 0, 0, Vector2.Zero, n["amount"].Int(1, MaxCopies), n["radius"].NonNegative(100), at);
    }
}

/// <summary>A kind of pickup: what collecting it does, how it looks, and its burst.</summary>
sealed record PickupKind(CollectableEffect effect, float value, PickupKind.PickupShape shape, float size, Color color, Burst burst)
{
    /// <summary>The shapes a pickup is drawn as.</summary>
    public enum PickupShape { Coin, Orb }

    public static PickupKind Read(ContentNode n, GameArt art) =>
        new(n["effect"].Enum<CollectableEffect>(), n["value"].Between(-1000, 1000), n["shape"].Enum<PickupKind.PickupShape>(), n["size"].Positive(10),
            n["color"].Color(), Burst.Read(n["burst"], art));
}

/// <summary>The finish piece's line across the road: a trigger bar with its banner text.</summary>
sealed record FinishLineLook(float z, float height, float depth, Color color, string text, float textSize, Color textColor)
{
    public static FinishLineLook Read(ContentNode n) =>
        new(n["z"].NonNegative(RoadPieceContent.MaxLength), n["height"].Positive(20), n["depth"].Positive(10), n["color"].Color(), n["text"].Text(),
            n["textSize"].Positive(10), n["textColor"].Color());
}

sealed record BotContent(Color color, float x, float lane, float speed)
{
    public static BotContent Read(ContentNode n) =>
        new(n["color"].Color(), n["x"].Between(-RoadPieceContent.MaxWidth, RoadPieceContent.MaxWidth),
            n["lane"].Between(-RoadPieceContent.MaxWidth, RoadPieceContent.MaxWidth), n["speed"].Between(0, 2));
}

/// <summary>
/// The racers: one body and figure for all of them, the run speed at a full joystick, where they start and how low a
/// racer falls before it is out; the player's colour and place, and each bot's colour, place, lane and share of that speed.
/// </summary>
sealed record RacersContent(int layer, float radius, float mass, FigureModel figure, float figureScale, float moveSpeed, float startZ, float fallHeight,
    Color playerColor, float playerX, BotContent[] bots, float botSteering)
{
    public static RacersContent Read(ContentNode n, LayerNames layers, GameArt art)
    {
        var player = n["player"];
        return new RacersContent(layers.Layer(n["layer"]), n["radius"].Positive(5), n["mass"].Positive(1000), art.Figure(n["figure"]),
            n["figureScale"].Positive(10), n["moveSpeed"].Positive(100), n["startZ"].NonNegative(RoadPieceContent.MaxLength),
            n["fallHeight"].Between(-100, 0), player["color"].Color(), player["x"].Between(-RoadPieceContent.MaxWidth, RoadPieceContent.MaxWidth),
            n["bots"].Items(0, RunnerContent.MaxBots).Select(BotContent.Read).ToArray(), n["botSteering"].Positive(100));
    }
}

/// <summary>
/// The three touch inputs: the joystick's ring and knob (reference units), the slide's coefficient and how much sprint
/// it gives at most, the swipe's threshold (pixels) and what each swipe does.
/// </summary>
sealed record RunnerControls(float joystickRadius, float knobRadius, Vector2 slideCoefficient, float sprint, float swipeThreshold,
    float jumpSpeed, float dashSpeed, float brake, float groundReach, float flashSeconds)
{
    public static RunnerControls Read(ContentNode n) =>
        new(n["joystickRadius"].Positive(1000), n["knobRadius"].Positive(1000), RunnerContent.Pair(n["slideCoefficient"], -100, 100),
            n["sprint"].NonNegative(10), n["swipeThreshold"].Positive(10000), n["jumpSpeed"].NonNegative(100), n["dashSpeed"].NonNegative(100),
            n["brake"].Between(0, 1), n["groundReach"].Positive(10), n["flashSeconds"].Positive(10));
}

/// <summary>The count before the start: from <see cref="from"/> down to 1, one step every <see cref="stepSeconds"/>, then "GO!".</summary>
sealed record CountdownContent(int from, float stepSeconds, float goSeconds)
{
    public static CountdownContent Read(ContentNode n) => new(n["from"].Int(0, 10), n["stepSeconds"].Positive(10), n["goSeconds"].Positive(10));
}

/// <summary>The camera behind and above the player, easing after it by <see cref="follow"/> of the way each frame.</summary>
sealed record ChaseCameraContent(float height, float behind, float pitchDegrees, float fieldOfView, float follow, Color background)
{
    public static ChaseCameraContent Read(ContentNode n) =>
        new(n["height"].Between(-100, 100), n["behind"].Between(-100, 100), n["pitchDegrees"].Between(-90, 90), n["fieldOfView"].Between(1, 179),
            n["follow"].Between(0, 1), n["background"].Color());
}
