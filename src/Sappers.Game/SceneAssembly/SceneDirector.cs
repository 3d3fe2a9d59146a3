using Sappers.Engine;

/// <summary>
/// Builds the chosen scene on every load and switches to another at the end of the frame, so that the one being left
/// finishes its frame whole. The runner's level number lives in a store of its own, kept here across switches.
///
/// Every attempt at a level is played in a game scene built for it, which goes straight into play: PLAY and a restart
/// both ask for one. What the level did under the menu before (its crowd walks there) is left behind with the scene
/// that showed it, so the attempt's journal holds the attempt alone and an undo rebuilds it from that build.
/// </summary>
sealed class SceneDirector(GameContent content, IKeyValueStore runnerStore)
{
    bool attemptNext;

    public GameBootstrap.SceneName Current { get; private set; }

    /// <summary>Builds <paramref name="scene"/> now; with <paramref name="inPlay"/> the game scene is an attempt's.</summary>
    public void Start(Runtime runtime, GameBootstrap.SceneName scene, bool inPlay = false)
    {
        Current = scene;
        attemptNext = inPlay;
        runtime.RegisterSceneBuilder(Build);
        runtime.LoadScene();
    }

    public void Show(Runtime runtime, GameBootstrap.SceneName scene)
    {
        Current = scene;
        attemptNext = false;
        runtime.RequestSceneReload();
    }

    /// <summary>The level again from its start, in a scene built for the attempt, at the end of this frame.</summary>
    public void Play(Runtime runtime)
    {
        Current = GameBootstrap.SceneName.Game;
        attemptNext = true;
        runtime.RequestSceneReload();
    }

    void Build(Runtime runtime)
    {
        void BackToGame() => Show(runtime, GameBootstrap.SceneName.Game);
        switch (Current)
        {
            case GameBootstrap.SceneName.Runner: RunnerScene.Build(runtime, content, runnerStore, BackToGame); break;
            case GameBootstrap.SceneName.Planet: PlanetScene.Build(runtime, content, BackToGame); break;
            default:
                var attempt = attemptNext ? AttemptStart.Take(runtime) : null;
                attemptNext = false;
                GameScene.Build(runtime, content, attempt, () => Play(runtime), scene => Show(runtime, scene));
                break;
        }
    }
}
