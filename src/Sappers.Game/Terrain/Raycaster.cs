using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Turns the held finger into dig steps while the game is in play: each frame the ray through the finger hits the
/// terrain (or the ground under it) and the stretch from the last frame's point to this one is dug. A miss or a
/// release ends the stroke; outside play nothing is seen, so the next hit in play continues the old stroke. Under a
/// level's dig budget each step spends the earth it removes, and a spent budget digs nothing.
/// </summary>
public sealed class Raycaster : Component
{
    const int FramesPerSecond = 60;

    /// <summary>What the finger's ray may hit: the terrain's colliders and the ground under them.</summary>
    [Configured] public int raycasterMask;
    /// <summary>Dig radius in tiles.</summary>
    [Configured] public int holeRadius;
    [Configured] public TerrainGenerator terrainGenerator = null!;
    /// <summary>The earth thrown up at the finger while it digs; only seen.</summary>
    [Configured] public ParticleSystem? dirt;
    /// <summary>The placed level's dig budget, when it has one (it tells the finger so as it starts).</summary>
    public DigBudget? budget;

    Camera mainCamera = null!;
    Vector3 previousPos;
    bool previousPosSet;

    /// <summary>Dig steps so far in this scene: the hint hand and the stuck watch see from it whether the player digs.</summary>
    public int DigSteps { get; private set; }
    public bool HasDug => DigSteps > 0;
    /// <summary>The clock's frame count of the last frame that dug; -1 before the first.</summary>
    public long LastDigFrame { get; private set; } = -1;

    protected override void OnStart()
    {
        mainCamera = SceneObject.RequireComponent<Camera>();
        Runtime.TargetFrameRate = FramesPerSecond;
    }

    protected override void OnFrame()
    {
        if (UIManager.IsGame()) ManageRaycasting();
    }

    void ManageRaycasting()
    {
        // A press and release inside one frame is a touch too: it digs where it fell.
        if ((Runtime.Input.PointerHeld || Runtime.Input.PointerDown) && !Runtime.Ui.TouchOnUi && budget is not { Exhausted: true })
        {
            var ray = mainCamera.ScreenPointToRay(Runtime.Input.PointerPosition);
            if (Runtime.Physics.Raycast(ray, out var hit, float.PositiveInfinity, raycasterMask))
            {
                if (!previousPosSet)
                {
                    previousPos = hit.point;
                    previousPosSet = true;
                }
                int dugBefore = terrainGenerator.dugTiles;
                terrainGenerator.EditMeshGrids(previousPos, hit.point, holeRadius);
                budget?.Spend((terrainGenerator.dugTiles - dugBefore) * terrainGenerator.gridScale * terrainGenerator.gridScale);
                DigSteps++;
                LastDigFrame = Runtime.Clock.FrameCount;
                ThrowDirt(hit.point);
                previousPos = hit.point;
            }
            else previousPosSet = false;
        }
        if (Runtime.Input.PointerUp && !Runtime.Input.PointerHeld) previousPosSet = false;
    }

    void ThrowDirt(Vector3 at)
    {
        if (dirt == null) return;
        dirt.Node.Position = at;
        dirt.Play();
    }
}
