using Sappers.Engine;

/// <summary>The scenes a host can start in: the digging game, and the two that show the kit at work.</summary>
public enum SceneName { Game, Runner, Planet }

/// <summary>
/// Builds the chosen scene on every load and switches to another at the end of the frame, so that the one being left
/// finishes its frame whole. The runner's level number lives in a store of its own, kept here across switches.
/// </summary>
sealed class SceneDirector(GameContent content, IKeyValueStore runnerStore)
{
    public SceneName Current { get; private set; }

    public void Start(Runtime runtime, SceneName scene)
    {
        Current = scene;
        runtime.RegisterSceneBuilder(Build);
        runtime.LoadScene();
    }

    public void Show(Runtime runtime, SceneName scene)
    {
        Current = scene;
        runtime.RequestSceneReload();
    }

    void Build(Runtime runtime)
    {
        void BackToGame() => Show(runtime, SceneName.Game);
        switch (Current)
        {
            case SceneName.Runner: RunnerScene.Build(runtime, content, runnerStore, BackToGame); break;
            case SceneName.Planet: PlanetScene.Build(runtime, content, BackToGame); break;
            default: GameScene.Build(runtime, content, AttemptStart.Take(runtime), scene => Show(runtime, scene)); break;
        }
    }
}
