using Sappers.Engine;

namespace OrvoSystems;

/// <summary>
/// The item shop on the root of the shop screen. A fixed price buys a random unlock: a highlight runs over the locked
/// slots for three seconds, slowing down, and the item it stops on is unlocked and saved. Unlocked slots can be tapped
/// to select them. Each opening refreshes the unlock control; the slots are built once, before the first frame.
/// </summary>
public sealed class ShopManager : Component
{
    public sealed class OnRewardedVideoPressed : CallbackList<int> { }
    public sealed class OnItemSelected : CallbackList<int> { }

    [field: ThreadStatic] public static OnRewardedVideoPressed onRewardedVideoPressed => field ??= new();
    [field: ThreadStatic] public static OnItemSelected onItemSelected => field ??= new();

    [Configured] public UIManager uiManager = null!;
    /// <summary>Child i is the slot of item i, with a <see cref="ShopButton"/> and a button.</summary>
    [Configured] public SceneNode buttonsParent = null!;
    [Configured] public Sprite[] itemsSprites = Array.Empty<Sprite>();
    ShopButton?[] shopButtons = Array.Empty<ShopButton?>();
    [Configured] public int itemPrice;
    [Configured] public Button unlockRandomButton = null!;
    [Configured] public TextLabel unlockRandomPriceText = null!;
    bool unlocking;
    /// <summary>Child i is the preview of item i.</summary>
    [Configured] public SceneNode rotatingItemParent = null!;
    [Configured] public Sprite lockedSprite = null!;
    [Configured] public Sprite unlockedSprite = null!;
    [Configured] public AudioSource? randomSound;
    [Configured] public AudioSource? unlockedItemSound;
    [Configured] public int rewardAmount;
    [Configured] public TextLabel rewardVideoAmountText = null!;
    List<int>? unlockableItems;
    /// <summary>The item the roulette highlights now; the one unlocked when it stops.</summary>
    int unlockableIndex;
    /// <summary>How long the running roulette lasts, seconds: set as it starts.</summary>
    float suspenseDuration;

    int ItemCount => buttonsParent.ChildCount;

    protected override void OnEnabled() => OpenShop();

    protected override void OnStart()
    {
        rewardVideoAmountText.text = "+" + rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        unlockRandomPriceText.text = itemPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LoadData();
        AddListeners();
    }

    protected override void OnFrame()
    {
        // The balance can change while the shop is open (a rewarded video pays out): the unlock control follows it.
        unlockRandomButton.interactable = UIManager.COINS >= itemPrice;
        if (Runtime.DebugInputs && Runtime.Input.KeyDown(Key.A)) UnlockItem();
    }

    protected override void OnDisabled()
    {
        if (!unlocking) return;
        // Leaving while the roulette runs: the price is paid, so the item it highlights now is the one unlocked.
        // Otherwise the stopped roulette would keep the unlock control refusing every later request.
        StopAllSequences();
        RevealUnlockedItem();
        ShowPreview(unlockableIndex);
        unlocking = false;
    }

    /// <summary>Refreshes the unlock control: usable only with enough coins, hidden once nothing is left to unlock.</summary>
    public void OpenShop()
    {
        unlockRandomButton.interactable = UIManager.COINS >= itemPrice;
        if (AllItemsUnlocked()) unlockRandomButton.SceneObject.SetActive(false);
    }

    public void CloseShop() => uiManager.CloseShop();

    /// <summary>Starts a random unlock unless one is running; the price is taken before this returns.</summary>
    public void UnlockItem()
    {
        if (unlocking) return;
        unlocking = true;
        StartSequence(RandomUnlock());
        OpenShop();
    }

    public void RewardVideoButtonCallback() => onRewardedVideoPressed.Invoke(rewardAmount);

    void LoadData()
    {
        UnlockItem(0);
        int n = ItemCount;
        shopButtons = new ShopButton?[n];
        if (itemsSprites.Length < n)
        {
            Log.Error("Not enough Sprites added to the itemsSprites Array, configuration Impossible");
            return;
        }
        for (int i = 0; i < n; i++)
        {
            bool unlocked = IsItemUnlocked(i);
            var slot = buttonsParent.GetChild(i).SceneObject.RequireComponent<ShopButton>();
            slot.Configure(itemsSprites[i]);
            if (i == 0) slot.SetSelected(true);
            shopButtons[i] = slot;
            if (unlocked) slot.SetContainerSprite(unlockedSprite);
            else
            {
                slot.Lock();
                slot.SetContainerSprite(lockedSprite);
            }
        }
        if (UIManager.COINS < itemPrice) unlockRandomButton.interactable = false;
    }

    void AddListeners()
    {
        var buttons = new List<Button>();
        buttonsParent.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        for (int k = 0; k < buttons.Count; k++)
        {
            int itemIndex = k;
            buttons[k].AddListener(() => SelectItem(itemIndex));
        }
    }

    bool AllItemsUnlocked()
    {
        int unlocked = 0;
        for (int i = 0; i < ItemCount; i++)
            if (IsItemUnlocked(i)) unlocked++;
        return unlocked == ItemCount;
    }

    bool IsItemUnlocked(int itemIndex) => PlayerPrefsManager.GetItemUnlockedState(Runtime.Store, itemIndex) == 1;

    void UnlockItem(int itemIndex) => PlayerPrefsManager.SetItemUnlockedState(Runtime.Store, itemIndex, 1);

    void SelectItem(int itemIndex)
    {
        Switch(itemIndex);
        ShowItem(itemIndex);
    }

    void ShowItem(int itemIndex)
    {
        ShowPreview(itemIndex);
        randomSound?.Play();
    }

    /// <summary>Announces the item and shows its preview alone.</summary>
    void ShowPreview(int itemIndex)
    {
        onItemSelected.Invoke(itemIndex);
        for (int j = 0; j < rotatingItemParent.ChildCount; j++)
            rotatingItemParent.GetChild(j).SceneObject.SetActive(j == itemIndex);
    }

    /// <summary>Outlines slot <paramref name="index"/> alone (slots left unconfigured by a bad layout are skipped).</summary>
    void Switch(int index)
    {
        for (int j = 0; j < shopButtons.Length; j++) shopButtons[j]?.SetSelected(j == index);
    }

    IEnumerator<Wait?> RandomUnlock()
    {
        unlockableItems ??= new List<int>();
        unlockableItems.Clear();
        for (int i = 0; i < ItemCount; i++)
            if (!IsItemUnlocked(i)) unlockableItems.Add(i);
        if (unlockableItems.Count == 0)
        {
            unlocking = false;
            yield return null;
            yield break;
        }

        UIManager.AddCoins(-itemPrice);
        // The roulette runs for three seconds before it stops on the unlocked item.
        suspenseDuration = 3f;
        float timer = 0, timeToSwitch = Runtime.Clock.DeltaTime, switchTimer = 0;
        unlockableIndex = unlockableItems[0];
        Switch(unlockableIndex);
        // The interval grows by a frame after every move, so the highlight slows down: moves on frames 1, 3, 6, 10, ...
        while (timer < suspenseDuration)
        {
            switchTimer += Runtime.Clock.DeltaTime;
            if (switchTimer >= timeToSwitch)
            {
                timeToSwitch += Runtime.Clock.DeltaTime;
                switchTimer = 0;
                unlockableIndex = unlockableItems[Runtime.Random.Range(0, unlockableItems.Count)];
                Switch(unlockableIndex);
                randomSound?.Play();
            }
            timer += Runtime.Clock.DeltaTime;
            yield return null;
        }

        RevealUnlockedItem();
        ShowItem(unlockableIndex);
        unlockedItemSound?.Play();
        unlocking = false;
        yield return null;
    }

    /// <summary>Outlines, opens and saves the item the roulette stopped on.</summary>
    void RevealUnlockedItem()
    {
        Switch(unlockableIndex);
        var slot = shopButtons[unlockableIndex];
        slot?.Unlock();
        slot?.SetContainerSprite(unlockedSprite);
        UnlockItem(unlockableIndex);
    }
}
