using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// One soldier of the crowd: finds its way through the dug channels by writing its body's velocity every frame,
/// chases and attacks the nearest enemy it detects, copies itself at multiplying gates and runs to the tower once the
/// level is complete.
/// </summary>
public sealed class Soldier : Component, IDamageable
{
    /// <summary>How a soldier was lost: what the lose screen tells the player.</summary>
    public enum SoldierLoss { None = 0, Gate = 1, Enemy = 2, Fall = 3, Hazard = 4, Turret = 5, Bomb = 6 }

    public enum SoldierState { Idle = 0, Running = 1, Attacking = 2, Dead = 3, Complete = 4 }

    // How the movement reads the world: fixed rules of the crowd, not tuning.
    const float ProbeDrop = 0.2f;
    const float MinProbeLength = 0.5f, MaxProbeLength = 1f;
    const float StraightProbeLength = 1.5f;
    const float MinSteeringSpeed = 1f, MaxSteeringSpeed = 2f;
    const float PursuitBlend = 0.3f;
    const float FacingBlend = 0.1f;
    const float FinishCentring = 30f;

    static readonly Vector3 F = Vector3.UnitZ, R = Vector3.UnitX, U = Vector3.UnitY;

    public SoldierState soldierState = SoldierState.Idle;
    public SoldierAnimator soldierAnimator = null!;
    public SoldierDetection soldierDetection = null!;
    public SoldierAttackSystem attackSystem = null!;
    [Configured] public float forwardForce;
    [Configured] public float sideForce;
    [Configured] public int terrainMask;
    public float soldierSteeringSpeed;
    public Rigidbody rig = null!;
    [Configured] public SceneNode ragdollParent = null!;
    [Configured] public float minDistanceToAttack;
    /// <summary>The most soldiers the crowd's container holds: a gate makes no copies past it.</summary>
    [Configured] public int crowdCap = int.MaxValue;
    public int health = 1;
    public SceneNode? currentTarget;
    [Configured] public SceneObject splashParticles = null!;
    [Configured] public GameEvent soldierAddedEvent = null!;
    [Configured] public GameEvent soldierAttackEvent = null!;
    public float lookAngle;
    /// <summary>The line along +Z the finish run converges on: the tower's X, 0 on a level whose tower stands in the middle.</summary>
    [Configured] public float finishX;

    /// <summary>This soldier's own binding, made once, so that the one added at creation is the one removed at destruction.</summary>
    readonly Action levelCompleteCallback;

    public Soldier() => levelCompleteCallback = LevelCompleteCallback;

    protected override void OnCreated() => Level.onLevelComplete.AddListener(levelCompleteCallback);
    protected override void OnDestroyed() => Level.onLevelComplete.RemoveListener(levelCompleteCallback);

    protected override void OnStart()
    {
        rig = SceneObject.RequireComponent<Rigidbody>();
        soldierAnimator = SceneObject.RequireComponent<SoldierAnimator>();
        soldierDetection = SceneObject.RequireComponent<SoldierDetection>();
        attackSystem = SceneObject.RequireComponent<SoldierAttackSystem>();
        // A soldier that heard the completion before its first frame keeps its finish run.
        if (soldierState != SoldierState.Complete) soldierState = SoldierState.Running;
        soldierSteeringSpeed = Runtime.Random.Range(MinSteeringSpeed, MaxSteeringSpeed);
    }

    protected override void OnFrame()
    {
        soldierAnimator.ManageAnimation(rig.velocity.Length());
        ManageSoldierState();
    }

    void ManageSoldierState()
    {
        switch (soldierState)
        {
            case SoldierState.Complete: ManageCompleteState(); break;
            case SoldierState.Attacking:
                if (!attackSystem.AttackCurrentTarget(currentTarget, soldierAttackEvent)) soldierState = SoldierState.Running;
                break;
            case SoldierState.Running:
                var target = soldierDetection.GetTarget();
                if (target == null) ManageMovement(Node.Position);
                else
                {
                    currentTarget = target;
                    MoveTowardsTarget();
                }
                break;
        }
    }

    void ManageMovement(Vector3 position)
    {
        var heading = Heading(lookAngle);
        var origin = position - ProbeDrop * U;
        float probeLength = Runtime.Random.Range(MinProbeLength, MaxProbeLength);
        if (!Runtime.Physics.Raycast(origin, heading, out _, probeLength, terrainMask))
        {
            rig.velocity = heading * forwardForce;
            LookTowardsDirection();
            return;
        }
        lookAngle += Runtime.Clock.DeltaTime * soldierSteeringSpeed;
        if (NothingForward(origin)) lookAngle = 0;
    }

    /// <summary>
    /// The free-movement heading for a heading offset: as the offset grows it sweeps forward, right, forward, left,
    /// forward, and so on; the absolute cosine keeps it from ever pointing backward.
    /// </summary>
    public static Vector3 Heading(float lookAngle) =>
        Vector3.Normalize(MathF.Abs(MathF.Cos(lookAngle)) * F + MathF.Sin(lookAngle) * R);

    bool NothingForward(Vector3 origin) => !Runtime.Physics.Raycast(origin, F, out _, StraightProbeLength, terrainMask);

    void MoveTowardsTarget()
    {
        if (!SceneObject.Exists(currentTarget))
        {
            soldierState = SoldierState.Running;
            return;
        }
        float distance = Pursuit.Step(rig, Node.Position, currentTarget!.Position, forwardForce, PursuitBlend);
        LookTowardsDirection();
        if (distance < minDistanceToAttack) soldierState = SoldierState.Attacking;
    }

    /// <summary>Turns the model a tenth of the way toward the reverse of the velocity: the model's front is its -Z.</summary>
    void LookTowardsDirection()
    {
        var v = rig.velocity;
        var n = v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
        ragdollParent.EaseForward(-n, FacingBlend);
    }

    void ManageCompleteState()
    {
        rig.velocity = new Vector3(-FinishCentring * (Node.Position.X - finishX), 0, forwardForce);
    }

    /// <summary>Puts the soldier in its finish run when the level completes.</summary>
    public void LevelCompleteCallback() => soldierState = SoldierState.Complete;

    /// <summary>
    /// Makes <paramref name="amount"/> copies of this soldier exactly where it stands; none of them reacts to
    /// <paramref name="effector"/>, and the physics pushes them apart. No copy is made past the crowd's cap: the gate
    /// then says the crowd is full.
    /// </summary>
    public void CreateDoubles(AmountEffector effector, int amount)
    {
        if (soldierState == SoldierState.Complete) return;
        soldierAddedEvent.RaiseEvent();
        var container = Node.Parent!;
        int room = Math.Max(0, crowdCap - container.ChildCount);
        if (amount > room)
        {
            amount = room;
            effector.NoteCrowdFull();
        }
        var position = Node.Position;
        for (int i = 0; i < amount; i++)
        {
            var copy = SceneObject.Instantiate(SceneObject, position, Quaternion.Identity, container);
            copy.RequireComponent<SoldierDetection>().AddEffectorToTouchedEffectors(effector);
        }
    }

    public void TakeDamage()
    {
        health--;
        if (health <= 0) Die(Soldier.SoldierLoss.Enemy);
    }

    /// <summary>Removes the soldier with its splash; a loss (not an arrival at the tower) is noted on the crowd.</summary>
    public void Die(Soldier.SoldierLoss loss = Soldier.SoldierLoss.None)
    {
        if (SceneObject.IsDestroyRequested) return;
        if (loss != Soldier.SoldierLoss.None) Node.Parent?.SceneObject.GetComponent<SoldiersParent>()?.NoteLoss(loss);
        Splash.Release(splashParticles);
        SceneObject.Destroy(SceneObject);
    }
}
