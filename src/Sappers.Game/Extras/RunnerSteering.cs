using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The player's controls, between the kit's touch inputs and its character controller. The joystick's drag steers:
/// its offset from the press point, a full ring's radius for full speed, goes to the controller as a ground-plane
/// movement (the body's own fall kept, so gravity goes on acting). The slide's upward share of the screen adds a
/// sprint on top. A swipe up jumps, sideways dashes, down brakes; the swipes come at the release, when the
/// controller no longer writes the velocity, so they last.
/// </summary>
public sealed class RunnerSteering : Component
{
    [Configured] public OrvoCharacterController controller = null!;
    [Configured] public Rigidbody body = null!;
    /// <summary>The joystick ring's radius in UI reference units: a drag that far is a full push.</summary>
    [Configured] public float joystickRadius = 120;
    /// <summary>How much faster than a full push the racer runs at a full slide.</summary>
    [Configured] public float sprint = 0.5f;
    [Configured] public float jumpSpeed = 6;
    [Configured] public float dashSpeed = 5;
    /// <summary>The share of its ground speed a brake leaves the racer.</summary>
    [Configured] public float brake = 0.25f;
    /// <summary>How far below the body's sphere the road may be for a jump.</summary>
    [Configured] public float groundReach = 0.25f;
    [Configured] public int roadMask;

    bool pressed;

    /// <summary>The sprint now, 0..1 of <see cref="sprint"/>.</summary>
    public float Boost { get; private set; }

    /// <summary>A gesture the joystick saw begin is under way: the pointer steers.</summary>
    public bool Steering => pressed;

    /// <summary>Bound to the joystick's press list, beside the controller's start: the gesture that steers begins.</summary>
    public void BeginGesture() => pressed = true;

    /// <summary>Bound to the joystick's release list, beside the controller's stop.</summary>
    public void EndGesture() => pressed = false;

    /// <summary>A drag whose press the joystick did not see measures from an old press point: it does not steer.</summary>
    public void ForgetGesture()
    {
        pressed = false;
        Boost = 0;
    }

    /// <summary>Bound to the joystick's drag list: (dx, dy, dy) pixels from the press point.</summary>
    public void Steer(Vector3 joystickVector)
    {
        if (!pressed) return;
        var (scale, _) = UiCanvas.ScreenMapping(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        var push = new Vector2(joystickVector.X, joystickVector.Z) / (joystickRadius * scale);
        if (push.LengthSquared() > 1) push = Vector2.Normalize(push);
        push *= 1 + Boost * sprint;
        controller.MoveCharacter(new Vector3(push.X, body.velocity.Y / controller.moveSpeed, push.Y));
    }

    /// <summary>Bound to the slide's drag list: only an upward slide sprints.</summary>
    public void Sprint(Vector2 slide) => Boost = Math.Clamp(slide.Y, 0, 1);

    public void StopSprint() => Boost = 0;

    public void Jump()
    {
        if (!OnGround()) return;
        body.velocity = body.velocity with { Y = jumpSpeed };
    }

    public void DashLeft() => body.velocity -= new Vector3(dashSpeed, 0, 0);
    public void DashRight() => body.velocity += new Vector3(dashSpeed, 0, 0);

    public void Brake()
    {
        var v = body.velocity;
        body.velocity = new Vector3(v.X * brake, v.Y, v.Z * brake);
    }

    bool OnGround()
    {
        var sphere = SceneObject.RequireComponent<SphereCollider>();
        float reach = sphere.radius * Node.LossyScale.Y + groundReach;
        return Runtime.Physics.Raycast(Node.Position, -Vector3.UnitY, out _, reach, roadMask);
    }
}
