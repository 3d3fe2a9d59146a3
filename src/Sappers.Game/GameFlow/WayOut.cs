using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// A way out of every screen: the pause control and its screen during play (resume, restart the level, back to the
/// menu), Esc (pause and resume in play, back out of the shop, the settings, the level map and the Extras, ask before
/// quitting on the menu) and R (restart the level). While paused the game is held as a full-window ad holds it: only the interface runs. The keys
/// are read as the frame begins, also while the game is held, and not while an ad holds it.
/// </summary>
public sealed class WayOut : Component
{
    [Configured] public UIManager manager = null!;
    /// <summary>Asks for the level in a scene built for a new attempt, which goes straight into play.</summary>
    [Configured] public Action play = null!;
    [Configured] public ScreenGroup pauseScreen = null!;
    [Configured] public ScreenGroup quitQuestion = null!;
    /// <summary>The menu's level map: Esc closes it before it asks to quit.</summary>
    [Configured] public LevelMap? levelMap;
    /// <summary>The menu's Extras dialog, open while active: Esc closes it too before it asks to quit.</summary>
    [Configured] public SceneObject? extras;
    Action<float> readKeys = null!;

    public bool IsPaused { get; private set; }
    public bool IsAskingToQuit { get; private set; }

    protected override void OnCreated()
    {
        readKeys = _ => ReadKeys();
        Runtime.AddOverlayUpdate(readKeys);
    }

    protected override void OnDestroyed()
    {
        Runtime.RemoveOverlayUpdate(readKeys);
        if (IsPaused) Runtime.Resume(this);
    }

    void ReadKeys()
    {
        if (Runtime.Suspended && !IsPaused) return;
        if (Runtime.Input.KeyDown(Key.Escape)) Back();
        else if (Runtime.Input.KeyDown(Key.R)) Restart();
    }

    /// <summary>What Esc does on the screen that is showing.</summary>
    public void Back()
    {
        if (IsPaused)
        {
            Resume();
            return;
        }
        switch (UIManager.gameState)
        {
            case UIManager.GameState.GAME: Pause(); break;
            case UIManager.GameState.SHOP: manager.CloseShop(); break;
            case UIManager.GameState.SETTINGS: manager.CloseSettings(); break;
            case UIManager.GameState.MENU:
                if (levelMap != null && levelMap.IsOpen) levelMap.Close();
                else if (extras != null && extras.ActiveSelf) extras.SetActive(false);
                else if (IsAskingToQuit) StayInGame();
                else AskToQuit();
                break;
        }
    }

    public void Pause()
    {
        if (IsPaused || !UIManager.IsGame()) return;
        IsPaused = true;
        Runtime.Suspend(this);
        Utils.EnableCG(pauseScreen);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Runtime.Resume(this);
        Utils.DisableCG(pauseScreen);
    }

    /// <summary>The level from its start, straight into play: from play, from the pause screen and after a loss.</summary>
    public void Restart()
    {
        if (!UIManager.IsGame() && !UIManager.IsGameover()) return;
        // A held game ends no frame, and the reload waits for the frame's end.
        Resume();
        manager.RetryButtonCallback();
        play();
    }

    /// <summary>The level given up: the menu, with the level set up afresh.</summary>
    public void ToMenu()
    {
        Resume();
        manager.RetryButtonCallback();
    }

    public void AskToQuit()
    {
        if (UIManager.gameState != UIManager.GameState.MENU) return;
        IsAskingToQuit = true;
        Utils.EnableCG(quitQuestion);
    }

    public void StayInGame()
    {
        IsAskingToQuit = false;
        Utils.DisableCG(quitQuestion);
    }

    public void Quit() => Runtime.RequestQuit();
}
