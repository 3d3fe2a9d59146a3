using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>A computer racer: once started it runs at its share of the run speed, steering toward its lane of the road.</summary>
public sealed class RunnerBot : Component
{
    [Configured] public OrvoCharacterController controller = null!;
    [Configured] public Rigidbody body = null!;
    [Configured] public RoadManager road = null!;
    /// <summary>Offset from the road's centre line, held inside the road's width.</summary>
    [Configured] public float lane;
    /// <summary>Share of the run speed.</summary>
    [Configured] public float speed = 0.8f;
    /// <summary>Sideways push per unit off its lane.</summary>
    [Configured] public float steering = 1.5f;
    [Configured] public float radius = 0.4f;
    bool running;

    public void Run()
    {
        running = true;
        controller.StartMoving();
    }

    public void Stop()
    {
        if (!running) return;
        running = false;
        controller.StopMoving();
        body.velocity = body.velocity with { X = 0, Z = 0 };
    }

    protected override void OnFrame()
    {
        if (!running) return;
        var p = Node.Position;
        float side = 0;
        if (RoadPath.At(road, p.Z, out float centre, out float halfWidth))
        {
            float room = MathF.Max(0, halfWidth - radius * Node.LossyScale.X * 1.5f);
            side = Math.Clamp((centre + Math.Clamp(lane, -room, room) - p.X) * steering, -1, 1);
        }
        controller.MoveCharacter(new Vector3(side, body.velocity.Y / controller.moveSpeed, speed));
    }
}
