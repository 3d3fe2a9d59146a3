using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>One level's place on the map: its widgets, filled in for whichever level the page shows there.</summary>
public sealed class LevelNode : Component
{
    [Configured] public Button button = null!;
    [Configured] public UiImage background = null!, focus = null!, current = null!;
    [Configured] public TextLabel number = null!, title = null!, tower = null!, pickups = null!;
    [Configured] public SceneObject bests = null!, locked = null!, watch = null!;
}

/// <summary>
/// The level map on the menu: the worlds of the play order as pages (a long world takes more than one), each level a
/// node with its number, name and bests (tower filled, coins and gems found), locked until reached. A reached level is
/// played with a tap, Enter or Space; a won one's best run can be watched. Up and Down move among the levels, on to the
/// next page at a page's end; Left and Right, a swipe or the arrows on the screen turn the page; Esc or Back closes it.
/// </summary>
public sealed class LevelMap : Component
{
    [Configured] public LevelChoice choice = null!;
    [Configured] public SceneObject panel = null!;
    [Configured] public TextLabel worldTitle = null!, pageText = null!;
    [Configured] public SceneObject previousPage = null!, nextPage = null!;
    [Configured] public LevelNode[] nodes = Array.Empty<LevelNode>();
    /// <summary>The play order's levels: names, tower segments and pickups placed.</summary>
    [Configured] public string[] names = Array.Empty<string>();
    [Configured] public int[] segments = Array.Empty<int>(), pickups = Array.Empty<int>();
    /// <summary>The worlds in order: names, first level and number of levels.</summary>
    [Configured] public string[] worldNames = Array.Empty<string>();
    [Configured] public int[] worldFirst = Array.Empty<int>(), worldCount = Array.Empty<int>();
    /// <summary>How far a drag must go sideways to turn the page, as a share of the screen's width.</summary>
    [Configured] public float swipeShare = 0.15f;
    /// <summary>Set by a best run's end: the game comes back to the map it was watched from.</summary>
    [ThreadStatic] internal static bool openAtStart;

    readonly List<(int world, int first, int count)> pages = new();
    public int Page { get; private set; }
    /// <summary>The level the keys are on.</summary>
    public int Focus { get; private set; }
    public bool IsOpen => panel.ActiveSelf;
    float? dragStartX;

    protected override void OnCreated()
    {
        for (int w = 0; w < worldNames.Length; w++)
            for (int first = worldFirst[w]; first < worldFirst[w] + worldCount[w]; first += nodes.Length)
                pages.Add((w, first, Math.Min(nodes.Length, worldFirst[w] + worldCount[w] - first)));
        for (int k = 0; k < nodes.Length; k++)
        {
            int slot = k;
            nodes[k].button.AddListener(() => Press(pages[Page].first + slot));
            nodes[k].watch.RequireComponent<Button>().AddListener(() => RunWatch.requested = pages[Page].first + slot);
        }
        panel.SetActive(false);
    }

    protected override void OnStart()
    {
        if (!openAtStart) return;
        openAtStart = false;
        Open();
    }

    public int LevelCount => names.Length;

    /// <summary>Opens on the page of the furthest level reached, the keys on it.</summary>
    public void Open()
    {
        int reached = LevelRecords.Reached(Runtime.Store);
        Focus = reached >= LevelCount ? LevelCount - 1 : reached;
        panel.SetActive(true);
        ShowPage(PageOf(Focus));
    }

    public void Close() => panel.SetActive(false);

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, pages.Count - 1);
        var (world, first, count) = pages[Page];
        if (Focus < first || Focus >= first + count) Focus = first;
        worldTitle.text = worldNames[world];
        pageText.text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.Count.ToString(CultureInfo.InvariantCulture);
        previousPage.SetActive(Page > 0);
        nextPage.SetActive(Page < pages.Count - 1);
        var store = Runtime.Store;
        int reached = LevelRecords.Reached(store);
        for (int k = 0; k < nodes.Length; k++)
        {
            var node = nodes[k];
            node.SceneObject.SetActive(k < count);
            if (k >= count) node.watch.SetActive(false);
            if (k < count) Fill(node, first + k, store, reached);
        }
    }

    void Fill(LevelNode node, int level, IKeyValueStore store, int reached)
    {
        bool open = LevelRecords.IsReached(store, level, LevelCount);
        var best = LevelRecords.Best(store, level);
        node.number.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        node.title.text = open ? names[level] : "Locked";
        node.button.interactable = open;
        node.locked.SetActive(!open);
        node.bests.SetActive(best != null);
        node.current.SceneObject.SetActive(level == (reached >= LevelCount ? reached % LevelCount : reached));
        node.focus.SceneObject.SetActive(level == Focus);
        if (best is LevelResult b)
        {
            node.tower.text = LevelTally.FoundOf(b.segments, segments[level]);
            node.pickups.text = LevelTally.FoundOf(b.pickupsFound, pickups[level]);
        }
        node.watch.SetActive(best != null && Runtime.Files.Has(BestRun.FileName(level)));
    }

    int PageOf(int level)
    {
        for (int p = 0; p < pages.Count; p++)
            if (level >= pages[p].first && level < pages[p].first + pages[p].count) return p;
        return 0;
    }

    /// <summary>A level's node pressed: a reached level is played.</summary>
    public void Press(int level)
    {
        if (choice.Play(level, LevelCount)) Close();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        var input = Runtime.Input;
        if (input.KeyDown(Key.Left)) TurnPage(-1);
        else if (input.KeyDown(Key.Right)) TurnPage(1);
        else if (input.KeyDown(Key.Up)) MoveFocus(-1);
        else if (input.KeyDown(Key.Down)) MoveFocus(1);
        else if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) Press(Focus);
        Swipe(input);
    }

    /// <summary>The keys step through the levels in order, on to the next page at a page's end.</summary>
    void MoveFocus(int by)
    {
        Focus = Math.Clamp(Focus + by, 0, LevelCount - 1);
        ShowPage(PageOf(Focus));
    }

    void Swipe(InputState input)
    {
        if (input.PointerDown) dragStartX = input.PointerPosition.X;
        if (!input.PointerUp || dragStartX is not float start) return;
        dragStartX = null;
        float moved = input.PointerPosition.X - start;
        if (MathF.Abs(moved) < swipeShare * input.ScreenWidth) return;
        TurnPage(moved < 0 ? 1 : -1);
    }

    public void TurnPage(int by)
    {
        if (Page + by < 0 || Page + by >= pages.Count) return;
        Focus = pages[Page + by].first;
        ShowPage(Page + by);
    }
}
