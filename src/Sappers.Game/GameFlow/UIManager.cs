/*
 * Runs the game's screens and coin balance. Each screen change stores the new state, then has
 * Utils.HideAllCGs leave one screen group showing; all but the shop's then call the matching
 * listeners. Other code gets here through the instance or the static request delegates, which
 * OnStart fills and OnDestroyed empties. Coins are read from the saved values when the component
 * is created, and AddCoins then updates balance, labels and save together.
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
    /// SHOP has no screen group of its own: the shop is a scene object that SetShop and CloseShop
    /// switch on and off.
    /// </summary>
    public enum GameState { MENU = 0, GAME = 1, LEVELCOMPLETE = 2, GAMEOVER = 3, SETTINGS = 4, SHOP = 5 }
    public enum Orientation { Portrait = 0, Landscape = 1 }

    public delegate void SetMenuDelegate();
    public delegate void OnMenuSet();
    public delegate void SetGameDelegate();
    public delegate void OnGameSet();
    public delegate void SetLevelCompleteDelegate(int starsCount);
    public delegate void OnLevelCompleteSet(int starsCount);
    public delegate void SetGameoverDelegate();
    public delegate void OnGameoverSet();
    public delegate void SetSettingsDelegate();
    public delegate void OnSettingsSet();
    public delegate void UpdateProgressBarDelegate(float value);
    public delegate void OnNextLevelButtonPressed();
    public delegate void OnRetryButtonPressed();

    /// <summary>
    /// Static, so it keeps its last value across a reload until OnStart calls SetMenu.
    /// </summary>
    public static GameState gameState;
    public static int COINS;
    public static UIManager? instance;
    /// <summary>
    /// Fields starting with "set" carry requests into this class; those starting with "on" carry
    /// notifications out. OnDestroyed clears only this manager's requests, so a listener on a
    /// notification has to remove itself.
    /// </summary>
    public static SetMenuDelegate? setMenuDelegate;
    public static OnMenuSet? onMenuSet;
    public static SetGameDelegate? setGameDelegate;
    public static OnGameSet? onGameSet;
    public static SetLevelCompleteDelegate? setLevelCompleteDelegate;
    public static OnLevelCompleteSet? onLevelCompleteSet;
    public static SetGameoverDelegate? setGameoverDelegate;
    public static OnGameoverSet? onGameoverSet;
    public static SetSettingsDelegate? setSettingsDelegate;
    public static OnSettingsSet? onSettingsSet;
    public static UpdateProgressBarDelegate? updateProgressBarDelegate;
    public static OnNextLevelButtonPressed? onNextLevelButtonPressed;
    public static OnRetryButtonPressed? onRetryButtonPressed;

    [Configured] public Orientation orientation = Orientation.Portrait;
    [Configured] public ScreenGroup MENU = null!;
    [Configured] public ScreenGroup GAME = null!;
    [Configured] public ScreenGroup LEVELCOMPLETE = null!;
    [Configured] public ScreenGroup GAMEOVER = null!;
    [Configured] public ScreenGroup SETTINGS = null!;
    [Configured] public ShopManager shopManager = null!;
    /// <summary>
    /// Empty until OnStart fills it, so a screen method called earlier has no groups to hide.
    /// </summary>
    ScreenGroup[] canvases = Array.Empty<ScreenGroup>();
    [Configured] public TextLabel menuCoinsText = null!;
    [Configured] public Slider progressBar = null!;
    [Configured] public TextLabel gameCoinsText = null!;
    [Configured] public TextLabel levelText = null!;
    [Configured] public TextLabel shopCoinsText = null!;
    [Configured] public TextLabel levelCompleteCoinsText = null!;

    protected override void OnCreated()
    {
        Platform.TargetFrameRate = 60;
        // A live manager keeps the role; after a reload the old one counts as destroyed and the
        // new one takes over.
        if (instance == null || instance.IsDestroyed) instance = this;
        COINS = PlayerPrefsManager.GetCoins();
        UpdateCoins();
    }

    protected override void OnStart()
    {
        canvases = new[] { MENU, GAME, LEVELCOMPLETE, GAMEOVER, SETTINGS };
        // Registered before SetMenu, so a menu listener can already send requests through the
        // delegates.
        ConfigureDelegates();
        SetMenu();
    }

    protected override void OnFrame()
    {
        if (GameInput.KeyDown(Key.C)) SetLevelComplete(3);
    }

    /// <summary>
    /// The request lists outlive the scene, so a manager left in them would still be called after a
    /// reload.
    /// </summary>
    protected override void OnDestroyed()
    {
        // A delegate made from the same method of the same object equals the one added, so this removes exactly ours.
        setMenuDelegate -= SetMenu;
        setGameDelegate -= SetGame;
        setLevelCompleteDelegate -= SetLevelComplete;
        setGameoverDelegate -= SetGameover;
        setSettingsDelegate -= SetSettings;
        updateProgressBarDelegate -= UpdateProgressBar;
    }

    /// <summary>
    /// Call it once per manager: a second call would add each method twice, and OnDestroyed removes
    /// only one of them.
    /// </summary>
    void ConfigureDelegates()
    {
        setMenuDelegate += SetMenu;
        setGameDelegate += SetGame;
        setLevelCompleteDelegate += SetLevelComplete;
        setGameoverDelegate += SetGameover;
        setSettingsDelegate += SetSettings;
        updateProgressBarDelegate += UpdateProgressBar;
    }

    public void SetMenu()
    {
        // Set before the listeners run, so that they already read the new state.
        gameState = GameState.MENU;
        Utils.HideAllCGs(canvases, MENU);
        shopManager.SceneObject.SetActive(false);
        onMenuSet?.Invoke();
    }

    public void SetGame()
    {
        gameState = GameState.GAME;
        Utils.HideAllCGs(canvases, GAME);
        onGameSet?.Invoke();
        // Comes after the listeners, so any progress they set is overwritten with 0.
        progressBar.value = 0;
        // The saved level counts from 0, so 0 shows as "Level 1"; 1L makes the sum 64-bit, so the
        // largest int cannot wrap to a negative number.
        levelText.text = "Level " + (PlayerPrefsManager.GetLevel() + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetLevelComplete(int starsCount)
    {
        gameState = GameState.LEVELCOMPLETE;
        Utils.HideAllCGs(canvases, LEVELCOMPLETE);
        onLevelCompleteSet?.Invoke(starsCount);
    }

    public void SetGameover()
    {
        gameState = GameState.GAMEOVER;
        Utils.HideAllCGs(canvases, GAMEOVER);
        onGameoverSet?.Invoke();
    }

    public void SetSettings()
    {
        gameState = GameState.SETTINGS;
        Utils.HideAllCGs(canvases, SETTINGS);
        onSettingsSet?.Invoke();
    }

    public void SetShop()
    {
        gameState = GameState.SHOP;
        shopManager.SceneObject.SetActive(true);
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
        // The reload waits for the frame's end, so the listeners below still run in the old scene.
        // The menu listeners run twice: from SetMenu above and from the new scene's OnStart.
        Platform.ReloadScene();
        onNextLevelButtonPressed?.Invoke();
    }

    public void RetryButtonCallback()
    {
        // The new scene also opens on the menu; WayOut.Restart sets restartPending beforehand to
        // go on into play.
        SetMenu();
        Platform.ReloadScene();
        onRetryButtonPressed?.Invoke();
    }

    public void UpdateProgressBar(float value) => progressBar.value = value;

    /// <summary>
    /// A negative amount takes coins away. For example, 2147483600 plus 100 gives 2147483647. Needs
    /// an existing manager, since the labels are refreshed through the instance.
    /// </summary>
    public static void AddCoins(int amount)
    {
        // The balance stops at the 32-bit limits instead of wrapping round to the other sign.
        COINS = (int)Math.Clamp((long)COINS + amount, int.MinValue, int.MaxValue);
        instance!.UpdateCoins();
        PlayerPrefsManager.SaveCoins(COINS);
    }

    public static bool IsGame() => gameState == GameState.GAME;
    public static bool IsLevelComplete() => gameState == GameState.LEVELCOMPLETE;
    public static bool IsGameover() => gameState == GameState.GAMEOVER;

    /// <summary>
    /// Formats the balance once and copies the text, so all four labels agree.
    /// </summary>
    void UpdateCoins()
    {
        menuCoinsText.text = Utils.FormatAmountString(COINS);
        gameCoinsText.text = menuCoinsText.text;
        shopCoinsText.text = menuCoinsText.text;
        levelCompleteCoinsText.text = menuCoinsText.text;
    }
}
