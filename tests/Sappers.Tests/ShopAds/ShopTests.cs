/*
 * Plays the shop of the installed game on a simulated clock, from its opening through unlocks,
 * selections and rewarded videos to its closing. Open builds a runtime over an in-memory store and
 * returns a Shop record, through which the tests read slots, outlines, previews and saved items.
 * Input is tapped or pressed, then frames are run, since the roulette and the ads take game time.
 * Balances and game state are read from static members of UIManager, so they belong to the runtime
 * installed last. Paying happens when an unlock starts, while the item is saved when the roulette
 * stops or the shop is left.
 */
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.ShopAds;

public class ShopTests
{
    /// <summary>
    /// Has to equal itemPrice in shop.json: the balances below are built from it, and the content's
    /// own price is what gets charged.
    /// </summary>
    const int Price = 300;

    sealed record Shop(Runtime r, UIManager ui, ShopManager shop, MemoryStore store, ScriptedInput input)
    {
        /// <summary>
        /// Filled by the listener that Open adds, in the order of the announcements; a Shop built
        /// by hand leaves it empty.
        /// </summary>
        public readonly List<int> selected = new();

        public ShopButton Slot(int i) => shop.buttonsParent.GetChild(i).SceneObject.GetComponent<ShopButton>()!;
        public int Count => shop.buttonsParent.ChildCount;
        public bool Saved(int i) => store.GetInt("ITEMUNLOCKED" + i) == 1;
        public int[] SavedItems => Enumerable.Range(0, Count).Where(Saved).ToArray();
        /// <summary>
        /// Counts a slot as outlined only at a contour alpha of exactly 1. Returning all matches
        /// lets a test catch two outlines at once as well as none.
        /// </summary>
        public int[] Outlined => Enumerable.Range(0, Count).Where(i => Slot(i).contour.color.a == 1f).ToArray();
        public int[] ShownPreviews => Enumerable.Range(0, shop.rotatingItemParent.ChildCount).Where(i => shop.rotatingItemParent.GetChild(i).SceneObject.ActiveSelf).ToArray();
        /// <summary>
        /// Both halves are needed: a control without enough coins stays shown but not interactable,
        /// while one with nothing left to unlock is hidden.
        /// </summary>
        public bool UnlockUsable => shop.unlockRandomButton.SceneObject.ActiveSelf && shop.unlockRandomButton.interactable;
    }

    /// <summary>The game scene with a saved balance and saved items, and the shop opened once.</summary>
    static Shop Open(int coins, params int[] unlocked) => Open(coins, debugInputs: false, unlocked);

    /// <summary>
    /// The store is filled before Install, so the game starts with this balance and these items.
    /// The first tick comes before the managers are used, and the one after SetShop lets the opened
    /// shop settle before a test looks at it.
    /// </summary>
    static Shop Open(int coins, bool debugInputs, params int[] unlocked)
    {
        var store = new MemoryStore();
        store.values["COINS"] = coins;
        foreach (var i in unlocked) store.values["ITEMUNLOCKED" + i] = 1;
        var input = new ScriptedInput();
        var r = TestWorld.New(input, store, debugInputs: debugInputs);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        var ui = UIManager.instance!;
        var s = new Shop(r, ui, (ShopManager)ui.shopManager, store, input);
        // Added before SetShop, so a selection announced by the opening itself would be recorded
        // too; the fresh-install test relies on this when it expects none.
        ShopManager.onItemSelected.AddListener(s.selected.Add);
        ui.SetShop();
        r.Tick(TestWorld.Frame);
        return s;
    }

    /// <summary>The look of every soldier of the placed level's crowd.</summary>
    static (Color color, string? accessory)[] CrowdLooks(Runtime r)
    {
        var figures = new List<FigureRenderer>();
        // Inactive figures are included, so a soldier that is hidden at the moment must wear the
        // look as well.
        r.Scene.FindObjectOfType<SoldiersParent>()!.SceneObject.GetComponentsInChildren(figures, includeInactive: true);
        return figures.Select(f => (f.color, f.accessory?.name)).ToArray();
    }

    /// <summary>
    /// A selected item dresses the crowd at once and is kept: after a restart the crowd under the menu and in play
    /// wears it, and the shop opens as ever, slot 0 outlined and its preview shown, with the worn item named beside it.
    /// </summary>
    [Fact]
    public void The_selected_item_dresses_the_crowd_and_still_does_after_a_restart_while_the_shop_opens_as_ever()
    {
        var s = Open(coins: 0, unlocked: 5);
        var items = GameContent.Load(TestWorld.ContentDirectory).Shop.items;
        var worn = (items[5].color, items[5].accessory?.name);
        // Without this, a crowd that wore item 5's look from the start would pass the checks after
        // the press.
        Assert.DoesNotContain(worn, CrowdLooks(s.r));
        s.Slot(5).GetComponent<Button>()!.Press();
        // The worn item is stored as its index plus one: slot 5 gives 6.
        Assert.Equal(6, s.store.values[WornItem.Key]);
        Assert.All(CrowdLooks(s.r), look => Assert.Equal(worn, look));

        // A new runtime over the same store acts as the restart: only what was saved carries over.
        var r = TestWorld.New(store: s.store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        Assert.All(CrowdLooks(r), look => Assert.Equal(worn, look));
        var ui = UIManager.instance!;
        ui.SetShop();
        r.Tick(TestWorld.Frame);
        var after = new Shop(r, ui, (ShopManager)ui.shopManager, s.store, new ScriptedInput());
        Assert.Equal(new[] { 0 }, after.Outlined);
        Assert.Equal(new[] { 0 }, after.ShownPreviews);
        Assert.Equal(items[5].name, r.Scene.FindObjectOfType<WornItem>()!.shownName!.text);
        ui.CloseShop();
        var buttons = new List<Button>();
        r.Scene.FindObjectsOfType(buttons);
        buttons.Single(b => b.SceneObject.name == "Start").Press();
        r.Run(3);
        Assert.True(UIManager.IsGame());
        Assert.All(CrowdLooks(r), look => Assert.Equal(worn, look));
    }

    /// <summary>
    /// For example, AllBut(12, locked: 7) gives 0 to 6 and 8 to 11.
    /// </summary>
    static int[] AllBut(int count, int locked) => Enumerable.Range(0, count).Where(i => i != locked).ToArray();

    [Fact]
    public void The_first_opening_on_a_fresh_install_unlocks_item_0_and_outlines_it_with_every_other_slot_locked()
    {
        var s = Open(coins: 0);
        Assert.True(s.Count >= 9);
        Assert.Equal(new[] { 0 }, s.SavedItems);
        Assert.Equal(new[] { 0 }, s.Outlined);
        Assert.Same(s.shop.unlockedSprite, s.Slot(0).containerImage.sprite);
        Assert.True(s.Slot(0).itemImage.SceneObject.ActiveSelf);
        for (int i = 1; i < s.Count; i++)
        {
            Assert.Same(s.shop.lockedSprite, s.Slot(i).containerImage.sprite);
            Assert.False(s.Slot(i).itemImage.SceneObject.ActiveSelf);
            Assert.False(s.Slot(i).GetComponent<Button>()!.interactable);
        }
        Assert.Equal(new[] { 0 }, s.ShownPreviews);
        Assert.Equal(("300", "+100"), (s.shop.unlockRandomPriceText.text, s.shop.rewardVideoAmountText.text));
        Assert.Empty(s.selected);
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 299 is one coin short, 300 is just enough and 1500
    /// is well above. In all three the control stays shown, and only its interactable flag differs.
    /// </summary>
    [Theory]
    [InlineData(Price - 1, false)]
    [InlineData(Price, true)]
    [InlineData(Price * 5, true)]
    public void The_unlock_control_is_shown_and_usable_only_with_the_price_in_coins(int coins, bool usable)
    {
        var s = Open(coins);
        Assert.True(s.shop.unlockRandomButton.SceneObject.ActiveSelf);
        Assert.Equal(usable, s.shop.unlockRandomButton.interactable);
    }

    [Fact]
    public void Unlocking_with_exactly_the_price_pays_at_once_and_unlocks_one_random_item_after_three_seconds()
    {
        var s = Open(coins: Price);
        s.r.TapOn(s.input, s.shop.unlockRandomButton);

        // The press frame: paid, saved and the control turned off.
        Assert.Equal((0, 0, false), (UIManager.COINS, s.store.GetInt("COINS"), s.shop.unlockRandomButton.interactable));
        Assert.Equal("0", s.ui.shopCoinsText.text);
        Assert.Equal(new[] { 0 }, s.SavedItems);

        // Three seconds of frame times summed in floats fall just short of 3, so the stop comes one frame later.
        s.r.Run(179);
        Assert.Equal(new[] { 0 }, s.SavedItems);
        s.r.Run(2);
        // Item 0 was saved by the opening, so it is left out; Single fails on no other item or on
        // several, and returns the one that was won.
        var won = Assert.Single(s.SavedItems, i => i != 0);
        Assert.Equal(new[] { won }, s.Outlined);
        Assert.Equal(new[] { won }, s.ShownPreviews);
        Assert.Equal(new[] { won }, s.selected);
        Assert.Same(s.shop.unlockedSprite, s.Slot(won).containerImage.sprite);
        Assert.True(s.Slot(won).GetComponent<Button>()!.interactable);
        // 18 moves of the highlight in three seconds at 60 fps, one more sound when the item is shown, then the fanfare.
        Assert.Equal((19, 1), (s.shop.randomSound!.PlayCount, s.shop.unlockedItemSound!.PlayCount));
        Assert.True(s.shop.unlockRandomButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_one_locked_item_left_the_roulette_only_ever_highlights_it_and_a_press_after_that_hides_the_control_for_free()
    {
        // The 12 is the number of items in the content, so only slot 7 stays locked. Two prices in
        // the balance leave 300 after the unlock, enough to pay again, which is what makes the
        // free last press worth checking.
        var s = Open(coins: Price * 2, unlocked: AllBut(12, locked: 7));
        s.shop.UnlockItem();
        for (int frame = 0; frame < 181; frame++)
        {
            Assert.Equal(new[] { 7 }, s.Outlined);
            s.r.Tick(TestWorld.Frame);
        }
        Assert.True(s.Saved(7));
        Assert.Equal(Price, UIManager.COINS);
        // Everything is unlocked, but the control stays until it is pressed once more (or the shop reopens).
        Assert.True(s.UnlockUsable);
        s.r.TapOn(s.input, s.shop.unlockRandomButton);
        Assert.Equal(Price, UIManager.COINS);
        Assert.False(s.shop.unlockRandomButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_shop_with_every_item_unlocked_hides_the_unlock_control()
    {
        // The balance covers the price, so a missing control can't be put down to a lack of coins.
        var s = Open(coins: Price, unlocked: Enumerable.Range(0, 12).ToArray());
        Assert.False(s.shop.unlockRandomButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_request_during_the_roulette_is_ignored_and_costs_nothing()
    {
        // With 900 coins a second unlock could be paid, so the 600 left shows that the request was
        // ignored and not merely unaffordable.
        var s = Open(coins: Price * 3);
        s.shop.UnlockItem();
        s.r.Run(30);
        s.input.Key(Key.A);
        s.r.Run(1);
        s.shop.UnlockItem();
        Assert.Equal(Price * 2, UIManager.COINS);
        s.r.Run(180);
        Assert.Equal(2, s.SavedItems.Length);
        Assert.Equal(Price * 2, UIManager.COINS);
    }

    [Fact]
    public void Key_a_starts_an_unlock_without_a_coin_check_in_a_game_started_for_debugging()
    {
        var s = Open(coins: 0, debugInputs: true);
        s.input.Key(Key.A);
        s.r.Run(1);
        // Starting from 0, the price is still taken, which leaves -300.
        Assert.Equal(-Price, UIManager.COINS);
        s.r.Run(181);
        // Two items: number 0 from the opening and the one the roulette gave.
        Assert.Equal(2, s.SavedItems.Length);
    }

    /// <summary>A rewarded video watched from the open shop brings the balance to the price: the unlock works at once.</summary>
    [Fact]
    public void The_unlock_control_follows_the_balance_while_the_shop_is_open()
    {
        // Starts at 200, so the video's 100 coins land exactly on the price of 300.
        var s = Open(coins: Price - 100);
        Assert.False(s.shop.unlockRandomButton.interactable);
        // The test network loads its video first.
        s.r.Run(120);
        s.shop.GetComponentInChildrenNamed("RewardVideo").Press();
        // Watched to the end (the content's test video runs 5 s), then closed.
        s.r.Run(5 * 60 + 2);
        AdCloseControl(s.r).Press();
        s.r.Run(1);
        Assert.Equal(Price, UIManager.COINS);
        // The shop was not left and reopened, so the control must have followed the new balance by
        // itself.
        Assert.Equal(UIManager.GameState.SHOP, UIManager.gameState);
        Assert.True(UiSystem.IsInteractable(s.shop.unlockRandomButton));
    }

    /// <summary>The full-window test ad's close control, on the canvas above every screen.</summary>
    static Button AdCloseControl(Runtime r)
    {
        var canvases = new List<UiCanvas>();
        r.Scene.FindObjectsOfType(canvases);
        var buttons = new List<Button>();
        // The ad is found by its sort order, and Single fails if a second canvas shares it or if
        // the ad shows more than one active button.
        canvases.Single(c => c.sortOrder == TestAdScreen.OverlaySortOrder).SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        return buttons.Single();
    }

    /// <summary>A player's stray key press must not drive the saved balance below zero.</summary>
    [Fact]
    public void Key_a_in_a_player_s_game_unlocks_nothing_and_costs_nothing()
    {
        // One coin short: a charge would bring the balance to -1.
        var s = Open(coins: Price - 1);
        s.input.Key(Key.A);
        // Longer than the 181 frames a roulette is given elsewhere, so an unlock started by the
        // key would have saved its item by now.
        s.r.Run(200);
        Assert.Equal(Price - 1, UIManager.COINS);
        Assert.Equal(Price - 1, s.store.values["COINS"]);
        Assert.Single(s.SavedItems);
    }

    [Fact]
    public void Tapping_an_unlocked_slot_selects_it_alone_and_a_locked_slot_does_nothing()
    {
        var s = Open(coins: 0, unlocked: new[] { 3, 4 });
        // Sounds are counted from here, so plays during the opening don't matter.
        int sounds = s.shop.randomSound!.PlayCount;
        void AssertSelected(int item)
        {
            Assert.Equal(new[] { item }, s.Outlined);
            Assert.Equal(new[] { item }, s.ShownPreviews);
            Assert.Equal(new[] { item }, s.selected);
            Assert.Equal(sounds + 1, s.shop.randomSound.PlayCount);
        }
        s.r.TapOn(s.input, s.Slot(3));
        AssertSelected(3);
        s.r.TapOn(s.input, s.Slot(5));
        // The same check again, with the same totals: the locked tap added no announcement and no
        // sound, and moved neither outline nor preview.
        AssertSelected(3);
    }

    [Fact]
    public void Leaving_during_the_roulette_hands_over_the_paid_item_and_leaves_the_next_unlock_working()
    {
        var s = Open(coins: Price * 2);
        s.shop.UnlockItem();
        // About one second into the three-second roulette, so the item saved below comes from
        // leaving and not from the roulette running out.
        s.r.Run(60);
        s.r.TapOn(s.input, s.shop.GetComponentInChildrenNamed("Back"));
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
        var won = Assert.Single(s.SavedItems, i => i != 0);
        Assert.Equal(Price, UIManager.COINS);

        s.ui.SetShop();
        s.r.Tick(TestWorld.Frame);
        Assert.Equal(new[] { won }, s.Outlined);
        Assert.Equal(new[] { won }, s.ShownPreviews);
        Assert.True(s.UnlockUsable);
        s.r.TapOn(s.input, s.shop.unlockRandomButton);
        s.r.Run(181);
        // Item 0 and two won items; the two payments of 300 use up the 600 coins.
        Assert.Equal(3, s.SavedItems.Length);
        Assert.Equal(0, UIManager.COINS);
    }

    [Fact]
    public void The_rewarded_video_control_pays_the_promised_coins_after_a_watched_video_and_nothing_after_a_skipped_one()
    {
        var s = Open(coins: 0);
        var screen = ((TestAdUnitNetwork)s.r.Ads.AdUnit).Screen;
        var reward = s.shop.SceneObject.GetComponentInChildren<RewardVideoButton>()!;
        var announced = new List<int>();
        ShopManager.onRewardedVideoPressed.AddListener(announced.Add);
        // Turns seconds into frames at 60 a second, with two to spare for truncation and float
        // sums. It is run before each video, since closing one means waiting for the next to load.
        void WaitForLoad() => s.r.Run((int)(screen.Settings.loadDelaySeconds * 60) + 2);

        WaitForLoad();
        s.r.TapOn(s.input, reward);
        Assert.True(screen.IsShowingAd);
        s.r.TapOn(s.input, screen.CloseControl!);
        Assert.False(screen.IsShowingAd);
        Assert.Equal(0, UIManager.COINS);

        WaitForLoad();
        s.r.TapOn(s.input, reward);
        // Stops ten frames before the end; the 12 frames that follow go two past it. A 5-second
        // video gives 290, then 302 against a length of 300.
        s.r.Run((int)(screen.Settings.rewardedSeconds * 60) - 10);
        Assert.Equal(0, UIManager.COINS);
        // The reward is earned when the video ends, while it is still on screen.
        s.r.Run(12);
        Assert.Equal((100, 100, "100"), (UIManager.COINS, s.store.GetInt("COINS"), s.ui.shopCoinsText.text));
        s.r.TapOn(s.input, screen.CloseControl!);
        Assert.False(screen.IsShowingAd);
        // The listener was on during the skipped video too, so a single entry shows that only the
        // watched one was announced.
        Assert.Equal(new[] { 100 }, announced);
        Assert.False(s.r.Suspended);
    }

    [Fact]
    public void Too_few_item_pictures_log_the_error_once_and_leave_a_shop_that_does_not_break_the_game()
    {
        using var log = new LogCapture();
        var store = new MemoryStore();
        var r = TestWorld.New(store: store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        var ui = UIManager.instance!;
        var shop = (ShopManager)ui.shopManager;
        // Cut after the first tick and before the opening, so the scene starts normally and the
        // shop meets the short array when it is opened.
        shop.itemsSprites = shop.itemsSprites[..3];
        ui.SetShop();
        r.Run(2);
        shop.buttonsParent.GetChild(0).SceneObject.GetComponent<Button>()!.Press();
        r.Run(2);
        // Counted after the opening, a press on slot 0 and four frames, so an error repeated by
        // any of them would fail here.
        Assert.Equal(1, log.sink.Count(LogLevel.Error, "Not enough Sprites added to the itemsSprites Array, configuration Impossible"));
        Assert.Equal(1, store.GetInt("ITEMUNLOCKED0"));
        ui.CloseShop();
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
    }
}

static class ShopLookup
{
    /// <summary>
    /// Searches active objects only and matches the scene object's name exactly. Single throws when
    /// no button or more than one has that name, so a renamed control fails at the lookup.
    /// </summary>
    public static Button GetComponentInChildrenNamed(this Component root, string name)
    {
        var buttons = new List<Button>();
        root.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        return buttons.Single(b => b.SceneObject.name == name);
    }
}
