/*
 * Switches between the game's screens and tells the rest of the game about it through two kinds of
 * callback list. Other code invokes a request list such as setGameDelegate; the matching Set
 * method here records the state, shows one screen group and, for most states, invokes a
 * notification list such as onGameSet. Buttons can call the public methods directly. The coin
 * balance is loaded on creation and changed through AddCoins, which also refreshes the labels and
 * saves. Listeners must be removed on destruction, because the lists survive the scene.
 */
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>
/// The game's state machine and screen switcher. Its state, the coin balance and the callback lists are class-wide and
/// outlive a scene reload; the screens and labels belong to the scene.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>
    /// MENU is 0, the default of the thread-static field, so a thread that has set no state yet
    /// reads as being in the menu.
    /// </summary>
    public enum GameState { MENU = 0, GAME = 1, LEVELCOMPLETE = 2, GAMEOVER = 3, SETTINGS = 4, SHOP = 5 }
    public enum Orientation { Portrait = 0, Landscape = 1 }

    // The request and notification lists; each is a callback list of its own kind.
    public sealed class SetMenuDelegate : CallbackList { }
    public sealed class OnMenuSet : CallbackList { }
    public sealed class SetGameDelegate : CallbackList { }
    public sealed class OnGameSet : CallbackList { }
    /// <summary>
    /// The int is the number of stars, handed on unchanged from the request to the notification.
    /// </summary>
    public sealed class SetLevelCompleteDelegate : CallbackList<int> { }
    public sealed class OnLevelCompleteSet : CallbackList<int> { }
    public sealed class SetGameoverDelegate : CallbackList { }
    public sealed class OnGameoverSet : CallbackList { }
    public sealed class SetSettingsDelegate : CallbackList { }
    public sealed class OnSettingsSet : CallbackList { }
    public sealed class UpdateProgressBarDelegate : CallbackList<float> { }
    public sealed class OnNextLevelButtonPressed : CallbackList { }
    public sealed class OnRetryButtonPressed : CallbackList { }

    // Class-wide state belongs to the thread the game runs on: a second game on another thread (a test beside this
    // one, a look-ahead) keeps its own.
    [ThreadStatic] public static GameState gameState;
    /// <summary>
    /// A working copy of the saved balance. Change it through AddCoins, or the labels and the store
    /// fall behind.
    /// </summary>
    [ThreadStatic] public static int COINS;
    [ThreadStatic] public static UIManager? instance;
    /// <summary>
    /// Created on first use in each thread. A field initializer would run for one thread only and
    /// leave the list null on the others.
    /// </summary>
    [field: ThreadStatic] public static SetMenuDelegate setMenuDelegate => field ??= new();
    [field: ThreadStatic] public static OnMenuSet onMenuSet => field ??= new();
    [field: ThreadStatic] public static SetGameDelegate setGameDelegate => field ??= new();
    [field: ThreadStatic] public static OnGameSet onGameSet => field ??= new();
    [field: ThreadStatic] public static SetLevelCompleteDelegate setLevelCompleteDelegate => field ??= new();
    [field: ThreadStatic] public static OnLevelCompleteSet onLevelCompleteSet => field ??= new();
    [field: ThreadStatic] public static SetGameoverDelegate setGameoverDelegate => field ??= new();
    [field: ThreadStatic] public static OnGameoverSet onGameoverSet => field ??= new();
    [field: ThreadStatic] public static SetSettingsDelegate setSettingsDelegate => field ??= new();
    [field: ThreadStatic] public static OnSettingsSet onSettingsSet => field ??= new();
    [field: ThreadStatic] public static UpdateProgressBarDelegate updateProgressBarDelegate => field ??= new();
    [field: ThreadStatic] public static OnNextLevelButtonPressed onNextLevelButtonPressed => field ??= new();
    [field: ThreadStatic] public static OnRetryButtonPressed onRetryButtonPressed => field ??= new();

    [Configured] public Orientation orientation = Orientation.Portrait;
    [Configured] public ScreenGroup MENU = null!;
    [Configured] public ScreenGroup GAME = null!;
    [Configured] public ScreenGroup LEVELCOMPLETE = null!;
    [Configured] public ScreenGroup GAMEOVER = null!;
    [Configured] public ScreenGroup SETTINGS = null!;
    [Configured] public ShopManager shopManager = null!;
    /// <summary>
    /// Empty until OnStart fills it, so a Set method called earlier changes the state but shows or
    /// hides no screen group. The shop is not in it, being switched by its scene object's active
    /// flag.
    /// </summary>
    ScreenGroup[] canvases = Array.Empty<ScreenGroup>();
    [Configured] public TextLabel menuCoinsText = null!;
    [Configured] public Slider progressBar = null!;
    [Configured] public TextLabel gameCoinsText = null!;
    [Configured] public TextLabel levelText = null!;
    /// <summary>The menu's label of the level PLAY starts.</summary>
    [Configured] public TextLabel? menuLevelText;
    [Configured] public TextLabel shopCoinsText = null!;
    [Configured] public TextLabel levelCompleteCoinsText = null!;

    protected override void OnCreated()
    {
        Runtime.TargetFrameRate = 60;
        // A living instance keeps its place; after a scene reload the destroyed one is replaced by
        // the new manager.
        if (instance == null || instance.IsDestroyed) instance = this;
        COINS = PlayerPrefsManager.GetCoins(Runtime.Store);
        UpdateCoins();
    }

    protected override void OnStart()
    {
        // Must come before SetMenu, which walks this array to hide the other screens.
        canvases = new[] { MENU, GAME, LEVELCOMPLETE, GAMEOVER, SETTINGS };
        ConfigureDelegates();
        SetMenu();
    }

    protected override void OnFrame()
    {
        if (Runtime.DebugInputs && Runtime.Input.KeyDown(Key.C)) SetLevelComplete(3);
    }

    protected override void OnDestroyed()
    {
        // A callback made from the same method of the same object equals the one added, so this removes exactly ours.
        setMenuDelegate.RemoveListener(SetMenu);
        setGameDelegate.RemoveListener(SetGame);
        setLevelCompleteDelegate.RemoveListener(SetLevelComplete);
        setGameoverDelegate.RemoveListener(SetGameover);
        setSettingsDelegate.RemoveListener(SetSettings);
        updateProgressBarDelegate.RemoveListener(UpdateProgressBar);
    }

    /// <summary>
    /// Each listener added here needs its removal in OnDestroyed; otherwise a reload would leave
    /// the old manager answering requests beside the new one.
    /// </summary>
    void ConfigureDelegates()
    {
        setMenuDelegate.AddListener(SetMenu);
        setGameDelegate.AddListener(SetGame);
        setLevelCompleteDelegate.AddListener(SetLevelComplete);
        setGameoverDelegate.AddListener(SetGameover);
        setSettingsDelegate.AddListener(SetSettings);
        updateProgressBarDelegate.AddListener(UpdateProgressBar);
    }

    public void SetMenu()
    {
        // The state is set before the notification, so listeners that ask IsGame or its siblings
        // already see the new one. The other Set methods keep this order.
        gameState = GameState.MENU;
        Utils.HideAllCGs(canvases, MENU);
        shopManager.SceneObject.SetActive(false);
        if (menuLevelText != null) menuLevelText.text = LevelLabel();
        onMenuSet.Invoke();
    }

    public void SetGame()
    {
        gameState = GameState.GAME;
        Utils.HideAllCGs(canvases, GAME);
        // Listeners run before the bar is reset, so a progress value they set during this call is
        // overwritten with 0.
        onGameSet.Invoke();
        progressBar.value = 0;
        levelText.text = LevelLabel();
    }

    /// <summary>"Level N" for the saved level, counted from 1.</summary>
    string LevelLabel() => "Level " + (PlayerPrefsManager.GetLevel(Runtime.Store) + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetLevelComplete(int starsCount)
    {
        gameState = GameState.LEVELCOMPLETE;
        Utils.HideAllCGs(canvases, LEVELCOMPLETE);
        // Listeners react within this call: RoadManager advances and saves the level number, so a
        // level label written afterwards shows the next level, and UIAnimator starts the entrance.
        onLevelCompleteSet.Invoke(starsCount);
    }

    public void SetGameover()
    {
        gameState = GameState.GAMEOVER;
        Utils.HideAllCGs(canvases, GAMEOVER);
        onGameoverSet.Invoke();
    }

    public void SetSettings()
    {
        gameState = GameState.SETTINGS;
        Utils.HideAllCGs(canvases, SETTINGS);
        onSettingsSet.Invoke();
    }

    public void SetShop()
    {
        gameState = GameState.SHOP;
        shopManager.SceneObject.SetActive(true);
        // With null no group matches, so all of them are made invisible and stop taking input. No
        // notification list is invoked for the shop.
        Utils.HideAllCGs(canvases, null);
    }

    public void CloseShop()
    {
        shopManager.SceneObject.SetActive(false);
        SetMenu();
    }

    public void CloseSettings() => SetMenu();

    public void NextLevelButtonCallback()
    {
        SetMenu();
        // The menu is set and the reload requested before the listeners run; RoadManager answers
        // the notification below by building the level for its already advanced number.
        Runtime.RequestSceneReload();
        onNextLevelButtonPressed.Invoke();
    }

    public void RetryButtonCallback()
    {
        SetMenu();
        Runtime.RequestSceneReload();
        // RoadManager answers this by placing the same pieces again, where the next-level
        // notification makes it choose a sequence by level number.
        onRetryButtonPressed.Invoke();
    }

    public void UpdateProgressBar(float value) => progressBar.value = value;

    /// <summary>
    /// Adds to the balance, or takes from it when the amount is negative; nothing here stops it at
    /// 0. An instance must exist, since its labels and its runtime's store are used. The sum is
    /// made in 64 bits: 2147483647 + 1 gives 2147483648, which is clamped back to 2147483647.
    /// </summary>
    public static void AddCoins(int amount)
    {
        // The balance stops at the 32-bit limits instead of wrapping round to the other sign.
        COINS = (int)Math.Clamp((long)COINS + amount, int.MinValue, int.MaxValue);
        instance!.UpdateCoins();
        PlayerPrefsManager.SaveCoins(instance.Runtime.Store, COINS);
    }

    public static bool IsGame() => gameState == GameState.GAME;
    public static bool IsLevelComplete() => gameState == GameState.LEVELCOMPLETE;
    public static bool IsGameover() => gameState == GameState.GAMEOVER;

    void UpdateCoins()
    {
        // Formatted once and copied, so the four labels agree: 12345 shows as "12 345". Above
        // 999999 the formatter returns an empty string and the labels are blank.
        menuCoinsText.text = Utils.FormatAmountString(COINS);
        gameCoinsText.text = menuCoinsText.text;
        shopCoinsText.text = menuCoinsText.text;
        levelCompleteCoinsText.text = menuCoinsText.text;
    }
}
