using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The shop screen: a rotating preview of the selected item, a grid of item slots, the random-unlock button with its
/// price, the rewarded-video button that pays the promised coins after a finished video, and a back button.
/// </summary>
static class ShopScreen
{
    const int Columns = 4;
    const float SlotSize = 200, SlotGap = 24;
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>Fills the shop's root object and returns its manager; the roulette's sounds go under <paramref name="soundsParent"/>, where the sound switch reaches them.</summary>
    public static ShopManager Build(SceneObject shop, UIManager uiManager, GameContent content, SceneNode soundsParent)
    {
        var p = content.Palette;
        var items = content.Shop;
        var manager = shop.AddComponent<ShopManager>();
        manager.uiManager = uiManager;
        manager.itemPrice = items.itemPrice;
        manager.rewardAmount = items.rewardAmount;
        manager.itemsSprites = items.itemSprites;
        manager.lockedSprite = items.lockedSprite;
        manager.unlockedSprite = items.unlockedSprite;

        UiFactory.Panel("Backdrop", shop.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel, catchesPointer: true);
        UiFactory.Label("Title", shop.Node, Top, new Vector2(0, -90), new Vector2(500, 120), "Shop", 96, p.text, bold: true);
        UiFactory.Button("Back", shop.Node, new Vector2(0, 1), new Vector2(150, -90), new Vector2(220, 100), "Back", p.secondary, p.secondaryText, 52, manager.CloseShop);

        UiFactory.Panel("Stage", shop.Node, Top, new Vector2(0, -480), new Vector2(620, 520), p.secondary with { a = 0.18f }, cornerRadius: 60);
        manager.rotatingItemParent = Previews(shop.Node, items, content.World.tuning.soldier.look.figure);
        manager.buttonsParent = Slots(shop.Node, items.items.Length);

        // The empty caption makes UiFactory.Button skip its own centred label, which leaves room
        // for the raised caption and the coin amount below it.
        var unlock = UiFactory.Button("UnlockRandom", shop.Node, Bottom, new Vector2(-170, 300), new Vector2(560, 170), "", p.primary, p.primaryText, 56, manager.UnlockItem);
        UiFactory.Label("Caption", unlock.Node, Centre, new Vector2(0, 32), new Vector2(540, 70), "Unlock random", 56, p.primaryText, bold: true);
        manager.unlockRandomButton = unlock;
        manager.unlockRandomPriceText = CoinAmount(unlock.Node, p, p.primaryText);

        // Built from a plain panel, so it has no press listener from here and no AnimatedElement,
        // which is what UiFactory.GivePressFeedback looks for. The corner radius is worked out by
        // hand to match the factory's buttons: 170 * 0.3 = 51.
        var reward = UiFactory.Panel("RewardVideo", shop.Node, Bottom, new Vector2(300, 300), new Vector2(320, 170), p.accent, cornerRadius: 51, catchesPointer: true);
        reward.SceneObject.AddComponent<Button>();
        UiFactory.Label("Caption", reward.Node, Centre, new Vector2(0, 32), new Vector2(300, 70), "Watch ad", 50, p.text, bold: true);
        manager.rewardVideoAmountText = CoinAmount(reward.Node, p, p.text);
        var rewardButton = reward.SceneObject.AddComponent<RewardVideoButton>();
        // The amount is read from the manager when the event fires, so a later change to
        // rewardAmount changes what is paid.
        rewardButton.rewardVideoWatchedEvent.AddListener(() => UIManager.AddCoins(manager.rewardAmount));
        rewardButton.rewardVideoWatchedEvent.AddListener(manager.RewardVideoButtonCallback);

        manager.randomSound = Sound("ShopRoulette", soundsParent, content.Sounds.pop);
        manager.unlockedItemSound = Sound("ShopUnlocked", soundsParent, content.Sounds.chime);
        return manager;
    }

    /// <summary>
    /// What the crowd wears, kept and put on by its own object in the scene (the shop's runs only while it is open), and
    /// shown in the shop beside the preview: a small still soldier in that look with the item's name.
    /// </summary>
    public static SceneObject WornItem(SceneObject shop, GameContent content)
    {
        var p = content.Palette;
        var look = content.World.tuning.soldier.look;
        var badge = UiFactory.Panel("Worn", shop.Node, new Vector2(1, 1), new Vector2(-122, -420), new Vector2(220, 330), p.secondary with { a = 0.18f }, cornerRadius: 40);
        UiFactory.Label("Caption", badge.Node, Top, new Vector2(0, -42), new Vector2(210, 70), "Worn", 44, p.mutedText, bold: true);
        var view = UiFactory.Rect("Look", badge.Node, Centre, new Vector2(0, -8), new Vector2(190, 190)).AddComponent<UiModelView>();
        view.figure = look.figure;
        var o = new SceneObject("WornItem");
        var worn = o.AddComponent<WornItem>();
        worn.items = content.Shop.items;
        worn.shown = view;
        worn.shownName = UiFactory.Label("Name", badge.Node, Bottom, new Vector2(0, 40), new Vector2(210, 60), "", 40, p.text);
        worn.ownColor = look.color;
        worn.ownName = "Uniform";
        return o;
    }

    /// <summary>One turning soldier per item; the first is shown until something is selected.</summary>
    static SceneNode Previews(SceneNode shop, ShopContent items, FigureModel soldier)
    {
        // Same anchor and offset as the stage panel, so the two must be moved together. All
        // previews lie on one spot in this parent, which carries the turner for them all.
        var parent = UiFactory.Rect("Previews", shop, Top, new Vector2(0, -480), new Vector2(500, 500));
        parent.AddComponent<PreviewTurner>().degreesPerSecond = items.previewTurnSpeed;
        for (int i = 0; i < items.items.Length; i++)
        {
            var item = items.items[i];
            var preview = UiFactory.Rect(item.name, parent.Node, Centre, Vector2.Zero, new Vector2(500, 500));
            var view = preview.AddComponent<UiModelView>();
            view.figure = soldier;
            view.color = item.color;
            view.accessory = item.accessory;
            preview.SetActive(i == 0);
        }
        return parent.Node;
    }

    /// <summary>The grid of item slots: a background, the item's picture and an outline, rows filled left to right.</summary>
    static SceneNode Slots(SceneNode shop, int count)
    {
        // Rounds up so that a part-filled last row counts: 8 items give 11 / 4 = 2 rows, 9 give 12
        // / 4 = 3.
        int rows = (count + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * SlotSize + (Columns - 1) * SlotGap, rows * SlotSize + (rows - 1) * SlotGap);
        var grid = UiFactory.Rect("Slots", shop, Centre, new Vector2(0, -170), gridSize);
        for (int i = 0; i < count; i++)
        {
            // Centre of slot i, measured from the grid's top left corner with y up, so rows go
            // down into negative values. The integer division must come before the scaling: slot 5
            // is column 1, row 1, at (224 + 100, -224 - 100) = (324, -324).
            var at = new Vector2(i % Columns * (SlotSize + SlotGap) + SlotSize / 2, -(i / Columns) * (SlotSize + SlotGap) - SlotSize / 2);
            var container = UiFactory.Panel("Slot" + i, grid.Node, new Vector2(0, 1), at, new Vector2(SlotSize), Color.White, catchesPointer: true);
            container.SceneObject.AddComponent<Button>();
            var slot = container.SceneObject.AddComponent<ShopButton>();
            slot.containerImage = container;
            slot.itemImage = UiFactory.Panel("Item", container.Node, Centre, Vector2.Zero, new Vector2(SlotSize * 0.8f), Color.White);
            slot.contour = UiFactory.Panel("Contour", container.Node, Centre, Vector2.Zero, new Vector2(SlotSize), Color.White with { a = 0.15f }, cornerRadius: 32);
            // An outline above zero also makes UiFactory.GiveShadows pass over the contour, which
            // its rounded corners would otherwise qualify for a shadow.
            slot.contour.outline = 8;
        }
        return grid.Node;
    }

    /// <summary>A coin and an amount under a button's caption, a gap between them; returns the amount's label.</summary>
    static TextLabel CoinAmount(SceneNode button, Palette p, Color textColor)
    {
        UiFactory.Panel("Coin", button, Centre, new Vector2(-84, -36), new Vector2(48, 48), p.coin, cornerRadius: 24);
        return UiFactory.Label("Amount", button, Centre, new Vector2(26, -36), new Vector2(140, 64), "", 52, textColor, TextAlign.Left, bold: true);
    }

    static AudioSource Sound(string name, SceneNode soundsParent, AudioClip clip)
    {
        var source = new SceneObject(name, soundsParent).AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }
}
