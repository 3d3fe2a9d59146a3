/*
 * Builds the level map's widgets under the menu and hands them to a LevelMap component, which
 * Build returns. Build first copies the level and world data into that component's arrays, then
 * creates the title, the arrows and a fixed column of rows, calling Node for each row. Node lays
 * out one row and stores the parts that vary in a LevelNode. Texts that depend on the level, world
 * or page are created empty here, so the screen shows no level data until those fields are filled
 * through the returned map.
 */
using System.Numerics;
using Sappers.Engine;

/// <summary>
/// The level map over the menu: a solid page with the world's name, a column of level nodes, the page's arrows and
/// Back; sized in reference units so that it fits a 360 x 640 window as it fits the full one.
/// </summary>
static class MapScreen
{
    /// <summary>
    /// Number of row widgets built, whatever the number of levels; it also sizes map.nodes.
    /// </summary>
    const int Rows = 8;
    static readonly Vector2 NodeSize = new(980, 140);
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static LevelMap Build(SceneNode menu, GameContent content, LevelChoice choice)
    {
        var p = content.Palette;
        var world = content.World;
        var panel = UiFactory.Dialog("LevelMap", menu, Vector2.Zero, UiCanvas.ReferenceSize - new Vector2(24, 24), p);
        // The component sits on the menu's own object, while the dialog is a separate object kept
        // in map.panel.
        var map = menu.SceneObject.AddComponent<LevelMap>();
        map.choice = choice;
        map.panel = panel.SceneObject;
        // These three arrays run parallel, indexed by level in the order of world.levels. A level
        // without a tower or a pickups array would throw here.
        map.names = world.levels.Select(l => l.name).ToArray();
        map.segments = world.levels.Select(l => l.tower.segments).ToArray();
        map.pickups = world.levels.Select(l => l.pickups.Length).ToArray();
        // These three are indexed by world instead. worldFirst and worldCount give a world's range
        // of levels: first 8 and count 5 would cover indices 8 to 12 of the arrays above.
        map.worldNames = world.worlds.Worlds.Select(w => w.name).ToArray();
        map.worldFirst = world.worlds.Worlds.Select(w => w.firstLevel).ToArray();
        map.worldCount = world.worlds.Worlds.Select(w => w.levelCount).ToArray();

        UiFactory.Button("Back", panel.Node, new Vector2(0, 1), new Vector2(140, -80), new Vector2(220, 100), "Back", p.secondary, p.secondaryText, 52, map.Close);
        map.worldTitle = UiFactory.Label("World", panel.Node, Top, new Vector2(70, -80), new Vector2(720, 110), "", 76, p.text, bold: true);
        map.nodes = new LevelNode[Rows];
        // Rows step down by the node height plus a gap of 20, so 160 units: row 0 is at y = 640
        // and row 7 at 640 - 1120 = -480. A taller NodeSize spreads the column and can push it
        // into the arrows.
        for (int k = 0; k < Rows; k++) map.nodes[k] = Node(panel.Node, new Vector2(0, 640 - k * (NodeSize.Y + 20)), p);
        // The lambdas capture the map, so a click turns the page of this instance; the fields keep
        // the buttons' scene objects, not the components.
        map.previousPage = UiFactory.Button("Previous", panel.Node, Bottom, new Vector2(-300, 250), new Vector2(200, 110), "<", p.secondary, p.secondaryText, 70, () => map.TurnPage(-1)).SceneObject;
        map.nextPage = UiFactory.Button("Next page", panel.Node, Bottom, new Vector2(300, 250), new Vector2(200, 110), ">", p.secondary, p.secondaryText, 70, () => map.TurnPage(1)).SceneObject;
        map.pageText = UiFactory.Label("Page", panel.Node, Bottom, new Vector2(0, 250), new Vector2(300, 90), "", 48, p.mutedText);
        return map;
    }

    /// <summary>A level's node: its number in a disc, its name, and once won its tower and its coins found and its best run.</summary>
    static LevelNode Node(SceneNode panel, Vector2 at, Palette p)
    {
        var background = UiFactory.Panel("Level", panel, Centre, at, NodeSize, p.secondary, cornerRadius: 36, catchesPointer: true);
        var node = background.SceneObject.AddComponent<LevelNode>();
        node.background = background;
        node.button = background.SceneObject.AddComponent<Button>();
        background.SceneObject.AddComponent<OrvoSystems.AnimatedElement>();
        node.current = UiFactory.Panel("Current", background.Node, Centre, Vector2.Zero, NodeSize, p.primary, cornerRadius: 36);
        node.current.outline = 10;
        // Larger than the node by 22 in both directions, so it extends 11 past each edge and stays
        // clear of the "Current" panel, which has the node's exact size.
        node.focus = UiFactory.Panel("Focus", background.Node, Centre, Vector2.Zero, NodeSize + new Vector2(22, 22), p.text, cornerRadius: 46);
        node.focus.outline = 6;
        UiFactory.Panel("Disc", background.Node, Centre, new Vector2(-420, 0), new Vector2(104, 104), p.primary, cornerRadius: 52);
        node.number = UiFactory.Label("Number", background.Node, Centre, new Vector2(-420, 0), new Vector2(104, 104), "", 56, p.primaryText, bold: true);
        node.title = UiFactory.Label("Name", background.Node, Centre, new Vector2(-100, 0), new Vector2(520, 90), "", 46, p.secondaryText, TextAlign.Left);
        // Groups the tower and coin figures under one rect, so that node.bests reaches all four
        // children together. Their x offsets are measured from this rect's left edge, not from the
        // node's centre.
        var bests = UiFactory.Rect("Bests", background.Node, Centre, new Vector2(225, 0), new Vector2(260, 70));
        node.bests = bests;
        UiFactory.Panel("Tower", bests.Node, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(24, 44), p.accent, cornerRadius: 6);
        node.tower = UiFactory.Label("Tower", bests.Node, new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(110, 70), "", 40, p.secondaryText, bold: true);
        UiFactory.Panel("Coin", bests.Node, new Vector2(0, 0.5f), new Vector2(162, 0), new Vector2(36, 36), p.coin, cornerRadius: 18);
        node.pickups = UiFactory.Label("Pickups", bests.Node, new Vector2(0, 0.5f), new Vector2(222, 0), new Vector2(90, 70), "", 40, p.secondaryText, bold: true);
        // Beside the node rather than on it: the node shrinks under a press, and the control would slip from under the finger.
        var watch = UiFactory.Panel("Watch", panel, Centre, at + new Vector2(432, 0), new Vector2(84, 84), p.secondaryText, cornerRadius: 42, catchesPointer: true);
        // Being a child of the panel, the control has its own button and animation, and its
        // position must include the row's offset.
        watch.SceneObject.AddComponent<Button>();
        watch.SceneObject.AddComponent<OrvoSystems.AnimatedElement>();
        UiFactory.Label("Play", watch.Node, Centre, new Vector2(4, 0), new Vector2(84, 84), "\u25B6", 44, p.secondary);
        node.watch = watch.SceneObject;
        // Occupies the same right end of the row as the watch control (x 420 against 432), so
        // showing both would overlap them. The with expression copies the colour, leaving the
        // palette unchanged.
        var locked = UiFactory.Panel("Lock", background.Node, Centre, new Vector2(420, -12), new Vector2(50, 40), p.secondaryText with { a = 0.6f }, cornerRadius: 8);
        // A child of the lock's body, so it follows whatever is done to node.locked.
        UiFactory.Panel("Shackle", locked.Node, Centre, new Vector2(0, 28), new Vector2(34, 40), p.secondaryText with { a = 0.6f }, cornerRadius: 17).outline = 7;
        node.locked = locked.SceneObject;
        return node;
    }
}
