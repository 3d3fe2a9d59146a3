using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>What kind of character this is; its size is its object's local scale.</summary>
public sealed class OrvoCharacter : Component
{
    public enum CharacterType { Player = 0, Bot = 1 }

    [Configured] public CharacterType characterType;

    public CharacterType GetCharacterType() => characterType;
    /// <summary>
    /// Adds the same amount to all three axes, so growth is additive, not proportional: scale 1
    /// grown twice by 0.2 goes to 1.2, then 1.4.
    /// </summary>
    public void IncreaseSize(float sizeIncreaseValue) => Node.LocalScale += new Vector3(sizeIncreaseValue);
    public void DecreaseSize(float sizeIncreaseValue) => Node.LocalScale -= new Vector3(sizeIncreaseValue);
}

/// <summary>Turns input vectors into movement and announces starting, moving and stopping.</summary>
public sealed class OrvoCharacterController : Component
{
    public enum MovementType { Physics = 0, Controlled = 1 }
    public enum ControlType { Tap = 0, Slide = 1, Joystick = 2 }

    public sealed class OnCharacterStartedMoving : CallbackList { }
    /// <summary>Called with the movement vector.</summary>
    public sealed class OnCharacterMoving : CallbackList<Vector3> { }
    public sealed class OnCharacterStoppedMoving : CallbackList { }

    public readonly OnCharacterStartedMoving onCharacterStartedMoving = new();
    public readonly OnCharacterMoving onCharacterMoving = new();
    public readonly OnCharacterStoppedMoving onCharacterStoppedMoving = new();

    /// <summary>
    /// Controlled only announces movement and leaves moving the object to listeners; Physics needs
    /// a Rigidbody on the same object and must be set before OnCreated, which looks it up once.
    /// </summary>
    [Configured] public MovementType characterMovementType;
    [Configured] public ControlType characterControlType;
    /// <summary>
    /// False until OnStart, so earlier MoveCharacter calls are dropped without notifying listeners;
    /// StartMoving and StopMoving do not check it.
    /// </summary>
    bool canMove;
    [Configured] public float moveSpeed = 1f;
    Rigidbody? rig;

    protected override void OnCreated() => ConfigureControlType();
    protected override void OnStart() => canMove = true;

    void ConfigureControlType()
    {
        if (characterMovementType == MovementType.Physics) rig = SceneObject.GetComponent<Rigidbody>();
    }

    public void StartMoving() => onCharacterStartedMoving.Invoke();

    public void MoveCharacter(Vector3 inputVector)
    {
        if (!CanMove()) return;
        onCharacterMoving.Invoke(inputVector);
        if (characterMovementType == MovementType.Physics) MovePhysicsCharacter(inputVector);
    }

    public void StopMoving() => onCharacterStoppedMoving.Invoke();

    /// <summary>
    /// Replaces the whole velocity, Y included, and does not normalise, so a longer input moves
    /// faster: (0.5, 0, 1) at moveSpeed 4 gives (2, 0, 4).
    /// </summary>
    void MovePhysicsCharacter(Vector3 inputVector) => rig!.velocity = inputVector * moveSpeed;

    /// <summary>A controlled character is moved by what controls it, not by this controller: the step does nothing and nothing calls it.</summary>
    void MoveControlledCharacter(Vector3 inputVector) { }

    bool CanMove() => canMove;
}

/// <summary>Plays run and idle, and turns the visible model against the movement.</summary>
public sealed class OrvoCharacterAnimator : Component
{
    OrvoCharacterController controller = null!;
    [Configured] public Animator animator = null!;
    [Configured] public SceneNode characterRendererTransform = null!;

    protected override void OnCreated()
    {
        controller = SceneObject.RequireComponent<OrvoCharacterController>();
        controller.onCharacterMoving.AddListener(OnCharacterMoving);
        controller.onCharacterStartedMoving.AddListener(PlayRunAnimation);
        controller.onCharacterStoppedMoving.AddListener(PlayIdleAnimation);
    }

    void OnCharacterMoving(Vector3 movementVector) => ManageRendererForward(new Vector3(movementVector.X, 0, movementVector.Z));

    /// <summary>A zero movement has no direction: the model keeps its facing.</summary>
    void ManageRendererForward(Vector3 movementDirection)
    {
        // Normalising a zero vector would yield NaN; the limit is on the squared length, so it
        // catches lengths below 1e-6.
        if (movementDirection.LengthSquared() < 1e-12f) return;
        characterRendererTransform.Forward = -Vector3.Normalize(movementDirection);
    }

    void PlayIdleAnimation() => animator.Play("Idle");
    void PlayRunAnimation() => animator.Play("Run");
}
