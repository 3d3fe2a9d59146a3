using System.Numerics;
using Sappers.Engine;

/// <summary>
/// One level open in the editor: the document, its terrain, the tool settings, the selection and the problem list,
/// and what a press, a drag and a release of the pointer on the ground do with the current tool. The window turns
/// its mouse and keys into these calls; nothing here draws.
/// </summary>
sealed class EditorSession
{
    public readonly Tuning tuning;
    public readonly EditorTuning editor;
    public readonly LevelDocument doc;
    public readonly EditorTerrain terrain;
    public readonly EditorSettings settings;
    public ThingRef? selected;
    /// <summary>The last thing the editor has to tell: what was saved, why it was not.</summary>
    public string message = "";

    List<Problem> problems = new();
    int savedChanges;
    (int changes, int terrain) problemsFor = (-1, -1);
    List<Vector2>? stroke;
    int strokeRadius;
    Vector2 moveOffset;
    bool moving;

    /// <summary>The chunks across and along of a blank slab when no size is asked for: as long as the first levels.</summary>
    public static readonly (int across, int along) DefaultSize = (1, 3);

    EditorSession(Tuning tuning, EditorTuning editor, LevelDocument doc)
    {
        this.tuning = tuning;
        this.editor = editor;
        this.doc = doc;
        settings = new EditorSettings(editor);
        terrain = new EditorTerrain(tuning, doc.layout, doc.strokes);
    }

    /// <summary>
    /// The level at <paramref name="levelPath"/>: opened from its files when it has any, whatever is wrong with them,
    /// else a blank slab of <paramref name="size"/> chunks (also the slab of a level without a shape file). Null with
    /// the reason when the size is out of range.
    /// </summary>
    public static (EditorSession? session, string? problem) Open(string levelPath, (int across, int along)? size, Tuning tuning, EditorTuning editor)
    {
        var fresh = editor.newLevel;
        var (across, along) = size ?? DefaultSize;
        if (across > fresh.maxChunksAcross || along > fresh.maxChunksAlong)
            return (null, $"a new level is at most {fresh.maxChunksAcross}x{fresh.maxChunksAlong} chunks (asked for {across}x{along})");
        bool exists = File.Exists(levelPath) || File.Exists(LevelShape.PathFor(levelPath));
        var doc = exists ? LevelDocumentFiles.Open(levelPath, fresh, (across, along)) : LevelDocument.New(levelPath, across, along, fresh);
        return (new EditorSession(tuning, editor, doc), null);
    }

    /// <summary>The problem list of the level as it is, found again only after an edit.</summary>
    public IReadOnlyList<Problem> Problems
    {
        get
        {
            var now = (doc.Changes, terrain.Version);
            if (now != problemsFor)
            {
                problems = LevelProblems.Find(doc, terrain, tuning);
                problemsFor = now;
            }
            return problems;
        }
    }

    /// <summary>The level's place in its folder's play order; after the last when the order does not list it.</summary>
    public int OrderIndex()
    {
        var order = LevelProblems.Order(doc, out _);
        int at = order.IndexOf(doc.FileName);
        return at < 0 ? order.Count : at;
    }

    /// <summary>Edits since the level was opened or last saved.</summary>
    public bool Unsaved => doc.Changes != savedChanges;

    /// <summary>A stroke is being dug or a thing moved: the pointer is held.</summary>
    public bool Busy => stroke != null || moving;

    public void Press(Vector2 ground)
    {
        switch (settings.tool)
        {
            case EditorSettings.EditorTool.Dig:
                // Dug at the places the stroke file keeps (hundredths of a unit), in the order the authoring cycle digs
                // them, so that the terrain seen is the terrain rebuilt from the saved strokes.
                var at = LevelDocument.Snap(ground);
                stroke = [at];
                strokeRadius = settings.BrushRadius;
                terrain.Dig(at, at, strokeRadius);
                break;
            case EditorSettings.EditorTool.Track: Track(ground); break;
            case EditorSettings.EditorTool.Select:
                selected = doc.Pick(ground, editor.pickRadius, tuning);
                moving = selected != null;
                if (selected is ThingRef s) moveOffset = doc.PlaceOf(s) - ground;
                break;
            default:
                settings.Place(doc, ground);
                break;
        }
    }

    public void Drag(Vector2 ground)
    {
        if (stroke != null && Vector2.Distance(stroke[^1], ground) >= editor.brushPointSpacing)
        {
            var at = LevelDocument.Snap(ground);
            terrain.Dig(stroke[^1], at, strokeRadius);
            stroke.Add(at);
        }
        else if (moving && selected is ThingRef s && doc.PlaceOf(s) != LevelDocument.Snap(ground + moveOffset))
            doc.MoveTo(s, ground + moveOffset);
    }

    public void Release()
    {
        if (stroke != null) doc.AddStroke(new DigStroke(strokeRadius, stroke.ToArray()));
        stroke = null;
        moving = false;
    }

    /// <summary>The selected gate slides from its place to <paramref name="end"/> and back; a click on the gate stops it.</summary>
    void Track(Vector2 end)
    {
        if (selected is not { kind: LevelDocument.ThingKind.Gate } gate || !doc.Exists(gate))
        {
            message = "select a gate first (2), then click where its track ends";
            return;
        }
        bool onGate = doc.Pick(end, 0, tuning) == gate;
        doc.SetTrack(gate.index, onGate ? null : new GateTrackPlacement(end, settings.TrackSpeed));
    }

    /// <summary>The current tool's values as a line of text; the budget tool's is the level's own.</summary>
    public string DescribeTool() => settings.tool == EditorSettings.EditorTool.Budget
        ? doc.digBudget is float b ? $"the finger may dig {b:0.#} square units (-/=)" : "no dig budget: = sets one"
        : settings.Describe();

    /// <summary>The tool's main number one step up or down; with the budget tool, the level's dig budget.</summary>
    public void Step(int direction)
    {
        if (settings.tool == EditorSettings.EditorTool.Budget)
        {
            doc.StepDigBudget(direction, editor.budgetStep, editor.maxBudget);
            return;
        }
        settings.Step(direction);
        // The selected gate's track takes the new speed at once.
        if (settings.tool == EditorSettings.EditorTool.Track && selected is { kind: LevelDocument.ThingKind.Gate } gate && doc.Exists(gate) && doc.gates[gate.index].track is { } track)
            doc.SetTrack(gate.index, track with { speed = settings.TrackSpeed });
    }

    public void UndoStroke()
    {
        if (Busy) return;
        if (doc.UndoStroke()) terrain.Rebuild(doc.layout, doc.strokes);
        else message = "no stroke to take back";
    }

    public void DeleteSelected()
    {
        if (Busy || selected is not ThingRef s || !doc.Exists(s)) return;
        doc.Delete(s);
        selected = null;
    }

    public void StartEnemyGroup()
    {
        doc.StartEnemyGroup();
        message = $"new enemies join group {doc.currentGroup + 1}";
    }

    /// <summary>Saves every file of the level; what goes wrong is told, and the level stays open as it is.</summary>
    public bool Save()
    {
        var blocking = Problems.Where(p => p.blocksSaving).ToList();
        if (blocking.Count > 0)
        {
            message = $"not saved: {blocking[0].text}";
            return false;
        }
        try
        {
            LevelDocumentFiles.Save(doc, terrain, Problems, OrderIndex());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"not saved: {e.Message}";
            return false;
        }
        problemsFor = (-1, -1);
        savedChanges = doc.Changes;
        message = doc.solution != null && doc.solutionCurrent ? $"saved {doc.FileName} with its solution" : $"saved {doc.FileName} (no current solution)";
        return true;
    }

    public void AddToOrder()
    {
        try
        {
            message = LevelDocumentFiles.AddToOrder(doc) ?? $"{doc.FileName} is now level {OrderIndex() + 1} of the play order";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            message = $"not added to the play order: {e.Message}";
        }
        problemsFor = (-1, -1);
    }
}
