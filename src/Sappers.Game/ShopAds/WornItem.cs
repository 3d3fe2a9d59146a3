using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// What the crowd wears: the item last selected in the shop (or unlocked there, which selects it), kept under a key of
/// its own so that the crowd still wears it after a restart. It listens to the shop's announcement from outside the
/// shop, dresses the level's crowd as it is placed (in play and under the menu) and the soldiers there now, and shows in
/// the shop, beside the preview, what the crowd wears. The shop's own selection is left as the shop has it.
/// </summary>
public sealed class WornItem : Component
{
    /// <summary>The item worn plus one; 0 (or nothing saved) leaves the crowd in its own look.</summary>
    public const string Key = "WORNITEM";

    [Configured] public ShopItem[] items = Array.Empty<ShopItem>();
    /// <summary>The shop's picture of the worn look and its name; the crowd's own look when nothing is worn.</summary>
    [Configured] public UiModelView? shown;
    [Configured] public TextLabel? shownName;
    [Configured] public Color ownColor = Color.White;
    [Configured] public string ownName = "";

    readonly List<FigureRenderer> figures = new();

    /// <summary>The item the crowd wears, or null for its own look.</summary>
    public static ShopItem? Worn(IKeyValueStore store, ShopItem[] items)
    {
        int worn = store.GetInt(Key, 0) - 1;
        return worn >= 0 && worn < items.Length ? items[worn] : null;
    }

    protected override void OnCreated()
    {
        ShopManager.onItemSelected.AddListener(Select);
        LevelManager.onLevelInstantiated.AddListener(DressCrowd);
    }

    protected override void OnDestroyed()
    {
        ShopManager.onItemSelected.RemoveListener(Select);
        LevelManager.onLevelInstantiated.RemoveListener(DressCrowd);
    }

    protected override void OnStart() => ShowInShop();

    void Select(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= items.Length) return;
        Runtime.Store.SetInt(Key, itemIndex + 1);
        DressCrowd();
        ShowInShop();
    }

    /// <summary>Every soldier of the level's crowd in the worn look; the copies a gate makes are made from them.</summary>
    void DressCrowd()
    {
        if (Worn(Runtime.Store, items) is not ShopItem item) return;
        var crowd = Runtime.Scene.FindObjectOfType<SoldiersParent>();
        if (crowd == null) return;
        crowd.SceneObject.GetComponentsInChildren(figures, includeInactive: true);
        foreach (var figure in figures)
        {
            figure.color = item.color;
            figure.accessory = item.accessory;
        }
        figures.Clear();
    }

    void ShowInShop()
    {
        var item = Worn(Runtime.Store, items);
        if (shown != null)
        {
            shown.color = item?.color ?? ownColor;
            shown.accessory = item?.accessory;
        }
        if (shownName != null) shownName.text = item?.name ?? ownName;
    }
}
