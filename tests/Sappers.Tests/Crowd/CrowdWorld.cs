/*
 * Sets up one world for a crowd test and gives short ways to put soldiers, enemies, gates and
 * towers in it. A test creates the world, adds its objects, runs Frames so that they get their
 * first frame, then either lets the physics make contacts or calls Touch to report one at once.
 * Requests to finish or lose the level end up in levelCompleteRequests and gameoverRequests.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

/// <summary>
/// A headless runtime with the game's real templates (built from content/tuning.json) and recorders standing in for
/// the state machine's request lists; the state is set directly.
/// </summary>
sealed class CrowdWorld
{
    public readonly Runtime runtime;
    public readonly GameChannels channels = new();
    public readonly Templates templates;
    public readonly List<int> levelCompleteRequests = new();
    public int gameoverRequests;

    /// <summary>
    /// The game state and both request delegates are static, so the latest world built decides the
    /// state that the code under test reads.
    /// </summary>
    public CrowdWorld(UIManager.GameState state = UIManager.GameState.GAME)
    {
        runtime = TestWorld.New();
        templates = new Templates(Tuning.Load(Path.Combine(TestWorld.ContentDirectory, WorldContent.TuningFileName), GameArt.Load(TestWorld.ContentDirectory)), channels);
        UIManager.gameState = state;
        UIManager.setLevelCompleteDelegate.AddListener(levelCompleteRequests.Add);
        UIManager.setGameoverDelegate.AddListener(() => gameoverRequests++);
    }

    public Scene Scene => runtime.Scene;

    public SoldiersParent Crowd() => Scene.Create("Soldiers").AddComponent<SoldiersParent>();

    public Soldier Soldier(SoldiersParent crowd, Vector3 position) =>
        SceneObject.Instantiate(templates.Soldier(), position, Quaternion.Identity, crowd.Node);

    public Enemy Enemy(Vector3 position, SceneNode? group = null) =>
        Scene.Instantiate(templates.Enemy(), position, Quaternion.Identity, group);

    /// <summary>
    /// The gate is placed at the origin under a holder that joins the scene once complete; the
    /// returned component is looked up in what the scene holds.
    /// </summary>
    public AmountEffector Gate(AmountEffector.Effect effect, int amount)
    {
        var holder = new SceneObject("Holder");
        templates.Gate(new GatePlacement(effect, amount, new Color(0.2f, 0.8f, 0.3f), Vector2.Zero, new Vector3(3, 1.2f, 0.4f)), holder.Node);
        return Scene.Add(holder).GetComponentInChildren<AmountEffector>()!;
    }

    /// <summary>
    /// The placement's two coordinates are X and Z, so z sets how far ahead the tower stands.
    /// </summary>
    public Tower Tower(int segments, float z = 0)
    {
        var holder = new SceneObject("Holder");
        templates.Tower(new TowerPlacement(new Vector2(0, z), segments), holder.Node);
        return Scene.Add(holder).GetComponentInChildren<Tower>()!;
    }

    /// <summary>Counts the raises of <paramref name="channel"/> through a listener in the scene.</summary>
    public void Listen(GameEvent channel, Action response)
    {
        var o = new SceneObject("Listener");
        // The channel and the response are set before the object joins the scene, so the listener
        // is complete when it gets there.
        var l = o.AddComponent<GameEventListener>();
        l.gameEvent = channel;
        l.response.AddListener(_ => response());
        Scene.Add(o);
    }

    public void Frames(int n = 1) => runtime.Run(n);

    /// <summary>What the physics step reports when the soldier's collider starts touching <paramref name="other"/>.</summary>
    public static void Touch(Soldier soldier, Component other) =>
        soldier.SceneObject.SendTriggerBegin(other.SceneObject.RequireComponent<Collider>());

    /// <summary>
    /// Leaves out soldiers whose removal has been asked for, because they stay children of the
    /// crowd until a frame has run; Node.ChildCount still includes them.
    /// </summary>
    public static int Count(SoldiersParent crowd) => crowd.Node.Children.Count(c => !c.SceneObject.IsDestroyRequested);
}
