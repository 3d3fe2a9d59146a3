using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Builds the world's templates from the tuning: the soldier and the enemy (body, behaviour, model, splash), gates,
/// the tower and the castle. A soldier is kept to three objects so that a gate can copy hundreds in one step.
/// </summary>
sealed class Templates(Tuning tuning, GameChannels events)
{
    const string ModelName = "Model";
    static readonly Mesh UnitBox = PropMeshes.Box(Vector3.One);

    public Tuning Tuning => tuning;

    public Soldier Soldier(SceneNode? parent = null)
    {
        var t = tuning.soldier;
        var o = Unit("Soldier", t.body, t.look, t.splash, parent, out var model, out var animator, out var splash);
        var soldier = o.AddComponent<Soldier>();
        soldier.forwardForce = t.forwardForce;
        soldier.sideForce = t.sideForce;
        soldier.terrainMask = t.terrainMask;
        soldier.ragdollParent = model.Node;
        soldier.minDistanceToAttack = t.minDistanceToAttack;
        soldier.crowdCap = t.crowdCap;
        soldier.splashParticles = splash;
        soldier.soldierAddedEvent = events.soldierAdded;
        soldier.soldierAttackEvent = events.soldierAttack;
        o.AddComponent<SoldierAnimator>().animator = animator;
        var detection = o.AddComponent<SoldierDetection>();
        detection.enemiesMask = t.enemiesMask;
        detection.detectionRadius = t.detectionRadius;
        o.AddComponent<SoldierAttackSystem>().attackSpeed = t.attackSpeed;
        return soldier;
    }

    public Enemy Enemy(SceneNode? parent = null)
    {
        var t = tuning.enemy;
        var o = Unit("Enemy", t.body, t.look, t.splash, parent, out var model, out var animator, out var splash);
        var enemy = o.AddComponent<Enemy>();
        enemy.renderer = model.Node;
        enemy.moveSpeed = t.moveSpeed;
        enemy.minDistanceToAttack = t.minDistanceToAttack;
        enemy.splashParticles = splash;
        enemy.attackEvent = events.enemyAttack;
        o.AddComponent<EnemyAnimator>().animator = animator;
        var detection = o.AddComponent<EnemyDetection>();
        detection.soldiersMask = t.soldiersMask;
        detection.detectionRadius = t.detectionRadius;
        o.AddComponent<EnemyAttackSystem>().attackSpeed = t.attackSpeed;
        return enemy;
    }

    /// <summary>A locked-rotation body on the ground with its figure (feet on the ground) and an inactive splash.</summary>
    static SceneObject Unit(string name, UnitBody body, UnitLook look, Burst splashLook, SceneNode? parent,
        out SceneObject model, out Animator animator, out SceneObject splash)
    {
        var o = new SceneObject(name, parent) { layer = body.layer };
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = body.mass;
        rb.freezeRotation = true;
        rb.linearDamping = body.linearDamping;
        o.AddComponent<SphereCollider>().radius = body.radius;

        model = new SceneObject(ModelName, o.Node);
        model.Node.LocalPosition = new Vector3(0, -body.radius, 0);
        model.Node.LocalScale = new Vector3(look.scale);
        var figure = model.AddComponent<FigureRenderer>();
        figure.figure = look.figure;
        figure.color = look.color;
        animator = model.AddComponent<Animator>();

        splash = Particles("Splash", o.Node, splashLook, playOnEnable: true);
        splash.SetActive(false);
        return o;
    }

    public static SceneObject Particles(string name, SceneNode parent, Burst look, bool playOnEnable)
    {
        var o = new SceneObject(name, parent);
        var p = o.AddComponent<ParticleSystem>();
        p.burstCount = look.burstCount;
        p.color = look.color;
        p.lifetime = look.lifetime;
        p.speed = look.speed;
        p.style = look.style;
        p.playOnEnable = playOnEnable;
        return o;
    }

    /// <summary>A gate standing on the ground: trigger box, tinted panel in a lighter frame, its label on the panel's face with its pass burst.</summary>
    public AmountEffector Gate(GatePlacement g, SceneNode parent)
    {
        var t = tuning.gate;
        var o = new SceneObject("Gate", parent) { layer = t.layer };
        o.Node.LocalPosition = new Vector3(g.place.X, t.baseHeight + g.size.Y * 0.5f, g.place.Y);
        var box = o.AddComponent<BoxCollider>();
        box.size = g.size;
        box.isTrigger = true;

        // The panel stands on the ground at least as tall as the tuning asks, to read as a gate from the camera's
        // height; the trigger keeps the level's size.
        float height = MathF.Max(g.size.Y, t.panelHeight), middle = (height - g.size.Y) * 0.5f;
        var panel = new SceneObject("Panel", o.Node);
        panel.Node.LocalPosition = new Vector3(0, middle, 0);
        panel.Node.LocalScale = new Vector3(g.size.X, height, t.panelThickness);
        panel.AddComponent<MeshFilter>().mesh = UnitBox;
        var renderer = panel.AddComponent<MeshRenderer>();
        renderer.material = GatePanelMaterial;

        var frame = new SceneObject("Frame", o.Node);
        frame.Node.LocalPosition = new Vector3(0, middle, 0);
        float w = t.frameWidth, halfX = (g.size.X + w) * 0.5f, halfY = height * 0.5f;
        var post = new Vector3(w, height + w, t.panelThickness * 2);
        FramePiece("Left", frame.Node, post, new Vector3(-halfX, w * 0.5f, 0));
        FramePiece("Right", frame.Node, post, new Vector3(halfX, w * 0.5f, 0));
        FramePiece("Top", frame.Node, new Vector3(g.size.X + w * 2, w, t.panelThickness * 2), new Vector3(0, halfY + w * 0.5f, 0));
        // A subtracting gate bares a row of teeth under its top bar: told apart by its shape, not by its colour alone.
        if (g.effect == AmountEffector.Effect.Subtractor) Teeth(frame.Node, g.size.X, halfY, w, t.panelThickness * 2);

        // The amount is written on the panel's face toward the crowd, a soldier in front of it hides it.
        var labelObject = new SceneObject("Label", o.Node);
        labelObject.Node.LocalPosition = new Vector3(0, middle, -t.panelThickness * 0.5f);
        var label = labelObject.AddComponent<TextLabel>();
        label.onFace = true;
        label.fontSize = height * t.labelSize;
        label.color = t.labelColor;
        label.bold = true;
        label.outline = t.labelOutline;
        // The "+3" of a pass rises from the gate's top bar, off the amount written below it.
        var pass = Particles("Pass", o.Node, t.pass, playOnEnable: false);
        pass.Node.LocalPosition = new Vector3(0, middle + halfY + w, 0);

        var gate = o.AddComponent<AmountEffector>();
        gate.frame = frame.Node;
        gate.passBurst = pass.RequireComponent<ParticleSystem>();
        gate.frameLightness = t.frameLightness;
        gate.multiplierRenderer = renderer;
        gate.multiplierText = label;
        gate.collider = box;
        gate.effect = g.effect;
        gate.amount = g.amount;
        gate.color = g.color;
        gate.gainEvent = events.gateGain;
        gate.lossEvent = events.gateLoss;
        if (g.track != null) Track(g, o, parent);
        return gate;
    }

    /// <summary>What a gate's panel is to the renderer: a sign lit from within, its colour shown as it is.</summary>
    public const string GatePanelMaterial = "gate-panel";

    /// <summary>A moving gate's slide from its place to the track's end and back, and the rail it runs on, beside it.</summary>
    void Track(GatePlacement g, SceneObject gate, SceneNode parent)
    {
        var track = gate.AddComponent<GateTrack>();
        track.from = gate.Node.LocalPosition;
        track.to = new Vector3(g.track!.to.X, track.from.Y, g.track.to.Y);
        track.speed = g.track.speed;
        var t = tuning.gateTrack;
        var from = new Vector2(g.place.X, g.place.Y);
        float length = Vector2.Distance(from, g.track.to);
        if (length <= 0) return;
        var rail = new SceneObject("Rail", parent);
        var middle = (from + g.track.to) * 0.5f;
        rail.Node.LocalPosition = new Vector3(middle.X, t.height, middle.Y);
        var direction = (g.track.to - from) / length;
        rail.Node.Forward = new Vector3(direction.X, 0, direction.Y);
        rail.AddComponent<MeshFilter>().mesh = PropMeshes.Box(new Vector3(t.width, 0.01f, length + g.size.X));
        rail.AddComponent<MeshRenderer>().color = t.color;
    }

    /// <summary>A bar of a gate's frame: drawn only, it stops nobody.</summary>
    static void FramePiece(string name, SceneNode frame, Vector3 size, Vector3 position)
    {
        var o = new SceneObject(name, frame);
        o.Node.LocalPosition = position;
        o.AddComponent<MeshFilter>().mesh = PropMeshes.Box(size);
        o.AddComponent<MeshRenderer>();
    }

    /// <summary>Diamonds along the underside of the top bar, their lower halves showing as teeth.</summary>
    static void Teeth(SceneNode frame, float width, float top, float bar, float depth)
    {
        int count = Math.Max(2, (int)(width / (bar * 3)));
        float side = bar * 1.4f;
        for (int i = 0; i < count; i++)
        {
            var tooth = new SceneObject("Tooth", frame);
            tooth.Node.LocalPosition = new Vector3(-width * 0.5f + (i + 0.5f) * width / count, top, 0);
            tooth.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            tooth.AddComponent<MeshFilter>().mesh = PropMeshes.Box(new Vector3(side, side, depth));
            tooth.AddComponent<MeshRenderer>();
        }
    }

    /// <summary>The finish tower: a trigger tagged for arrivals and a stack of segments that appear one per arrival.</summary>
    public Tower Tower(TowerPlacement p, SceneNode parent)
    {
        var t = tuning.tower;
        var o = new SceneObject("Tower", parent) { layer = t.layer, tag = global::Tower.Tag };
        o.Node.LocalPosition = new Vector3(p.place.X, t.baseHeight, p.place.Y);
        var box = o.AddComponent<BoxCollider>();
        box.size = t.triggerSize;
        box.center = new Vector3(0, t.triggerSize.Y * 0.5f, 0);
        box.isTrigger = true;

        var cylinders = new SceneObject("Cylinders", o.Node);
        var mesh = PropMeshes.Cylinder(t.segmentRadius, t.segmentHeight, t.segmentSides);
        for (int i = 0; i < p.segments; i++)
        {
            var segment = new SceneObject("Segment", cylinders.Node);
            segment.Node.LocalPosition = new Vector3(0, t.segmentHeight * i, 0);
            segment.AddComponent<MeshFilter>().mesh = mesh;
            segment.AddComponent<MeshRenderer>();
        }

        var tower = o.AddComponent<Tower>();
        tower.cylindersParent = cylinders.Node;
        tower.confettiParticles = Particles("Confetti", o.Node, t.confetti, playOnEnable: false).RequireComponent<ParticleSystem>();
        tower.towerBonusEvent = events.towerBonus;
        tower.popSeconds = t.popSeconds;
        tower.plusOneHeight = t.plusOneHeight;
        tower.segmentHeight = t.segmentHeight;
        return tower;
    }

    /// <summary>
    /// The castle wall across the way to the tower, with a door in its gateway. The door hangs below its node: at local
    /// height 0 it is sunk into the ground (open); the level file's starting height raises it into the gateway.
    /// </summary>
    public Castle Castle(CastlePlacement p, float slabHalfWidth, SceneNode parent)
    {
        var t = tuning.castle;
        var o = new SceneObject("Castle", parent) { layer = t.layer };
        o.Node.LocalPosition = new Vector3(p.place.X, t.baseHeight, p.place.Y);
        float side = (p.Width(tuning, slabHalfWidth) - t.gateWidth) * 0.5f;
        float sideCentre = (t.gateWidth + side) * 0.5f;
        Block("WallLeft", o.Node, new Vector3(side, t.wallHeight, t.wallDepth), new Vector3(-sideCentre, t.wallHeight * 0.5f, 0), t.wallColor, t.layer);
        Block("WallRight", o.Node, new Vector3(side, t.wallHeight, t.wallDepth), new Vector3(sideCentre, t.wallHeight * 0.5f, 0), t.wallColor, t.layer);

        var door = new SceneObject("Door", o.Node) { layer = t.layer };
        door.Node.LocalPosition = new Vector3(0, p.doorHeight, 0);
        Block("Leaf", door.Node, new Vector3(t.gateWidth, t.wallHeight, t.doorThickness), new Vector3(0, -t.wallHeight * 0.5f, 0), t.doorColor, t.layer);

        var castle = o.AddComponent<Castle>();
        castle.door = door.Node;
        return castle;
    }

    /// <summary>
    /// A rock standing on the ground. A cylinder's collider is an upright capsule whose straight part spans the rock's
    /// height, so a body beside it meets the full radius; its caps lie under the ground and above the drawn top.
    /// </summary>
    public SceneObject Rock(ObstaclePlacement p, SceneNode parent)
    {
        var t = tuning.rock;
        var position = new Vector3(p.place.X, t.baseHeight, p.place.Y);
        if (p.shape == ObstaclePlacement.Shape.Box)
            return Block("Rock", parent, p.size, position + new Vector3(0, p.size.Y * 0.5f, 0), t.color, t.layer);
        var o = new SceneObject("Rock", parent) { layer = t.layer };
        o.Node.LocalPosition = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = p.Radius;
        capsule.height = p.size.Y + p.size.X;
        capsule.center = new Vector3(0, p.size.Y * 0.5f, 0);
        o.AddComponent<MeshFilter>().mesh = PropMeshes.Cylinder(p.Radius, p.size.Y, t.cylinderSides);
        o.AddComponent<MeshRenderer>().color = t.color;
        return o;
    }

    /// <summary>
    /// A pool on the ground: its surface just over the dug floor, and a rim just over the earth's top along its edge, so
    /// that a pool still under the earth shows where it lies. Drawn only: the pools' rule is <see cref="HazardPools"/>.
    /// </summary>
    public SceneObject Hazard(HazardPlacement p, SceneNode parent)
    {
        var t = tuning.hazard;
        var o = new SceneObject("Pool", parent);
        o.Node.LocalPosition = new Vector3(p.place.X, 0, p.place.Y);
        bool box = p.shape == HazardPlacement.Shape.Box;
        const float Thickness = 0.02f;
        Flat("Surface", o.Node, box ? PropMeshes.Box(new Vector3(p.size.X, Thickness, p.size.Y), new Vector3(0, -Thickness * 0.5f, 0))
            : PropMeshes.Cylinder(p.Radius, Thickness, t.circleSides), t.surfaceHeight, t.color);
        Flat("Rim", o.Node, box ? PropMeshes.FlatFrame(p.size, t.rimWidth) : PropMeshes.FlatRing(p.Radius, t.rimWidth, t.circleSides), t.rimHeight, t.rimColor);
        return o;
    }

    /// <summary>
    /// A turret: a pillar standing on the ground through the earth, a head on top that turns toward its victims with the
    /// streak of its shots, and its reach as a ring over the earth.
    /// </summary>
    public Turret Turret(TurretPlacement p, SceneNode parent)
    {
        var t = tuning.turret;
        var o = new SceneObject("Turret", parent) { layer = t.layer };
        o.Node.LocalPosition = new Vector3(p.place.X, t.baseHeight, p.place.Y);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = t.radius;
        capsule.height = t.height + t.radius * 2;
        capsule.center = new Vector3(0, t.height * 0.5f, 0);
        o.AddComponent<MeshFilter>().mesh = PropMeshes.Cylinder(t.radius, t.height, t.sides);
        o.AddComponent<MeshRenderer>().color = t.color;

        var head = new SceneObject("Head", o.Node);
        head.Node.LocalPosition = new Vector3(0, t.height + t.headSize * 0.5f, 0);
        head.AddComponent<MeshFilter>().mesh = PropMeshes.Box(new Vector3(t.headSize));
        head.AddComponent<MeshRenderer>().color = t.headColor;
        var barrel = new SceneObject("Barrel", head.Node);
        // The head's front is its −Z, as the figures'.
        barrel.AddComponent<MeshFilter>().mesh = PropMeshes.Box(new Vector3(t.headSize * 0.3f, t.headSize * 0.3f, t.headSize), new Vector3(0, 0, -t.headSize * 0.75f));
        barrel.AddComponent<MeshRenderer>().color = t.color;

        var beam = new SceneObject("Beam", o.Node);
        beam.Node.LocalScale = new Vector3(t.beamWidth, t.beamWidth, 1);
        beam.AddComponent<MeshFilter>().mesh = UnitBox;
        beam.AddComponent<MeshRenderer>().color = t.beamColor;
        beam.SetActive(false);

        Flat("Range", o.Node, PropMeshes.FlatRing(p.range, t.ringWidth, 48), t.ringHeight - t.baseHeight, t.ringColor);

        var turret = o.AddComponent<Turret>();
        turret.range = p.range;
        turret.interval = p.interval;
        turret.soldiersMask = t.soldiersMask;
        turret.head = head.Node;
        turret.beam = beam;
        turret.beamSeconds = t.beamSeconds;
        return turret;
    }

    /// <summary>A bomb: a dark ball half out of the earth, the ring of its blast's reach over the earth, and its blast.</summary>
    public Bomb Bomb(BombPlacement p, SceneNode parent)
    {
        var t = tuning.bomb;
        var o = new SceneObject("Bomb", parent);
        o.Node.LocalPosition = new Vector3(p.place.X, t.bodyHeight, p.place.Y);
        var ball = new SceneObject("Ball", o.Node);
        ball.AddComponent<MeshFilter>().mesh = PropMeshes.Sphere(t.bodyRadius, 6, 10);
        var body = ball.AddComponent<MeshRenderer>();
        body.color = t.color;
        Flat("Reach", o.Node, PropMeshes.FlatRing(p.radius, t.ringWidth, 40), t.ringHeight - t.bodyHeight, t.ringColor);
        var bomb = o.AddComponent<Bomb>();
        bomb.radius = p.radius;
        bomb.fuseSeconds = t.fuseSeconds;
        bomb.chainFuseSeconds = t.chainFuseSeconds;
        bomb.touchRadius = t.touchRadius;
        bomb.unitsMask = t.unitsMask;
        bomb.turretsMask = t.turretsMask;
        bomb.body = body;
        bomb.litColor = t.litColor;
        bomb.blinksPerSecond = t.blinksPerSecond;
        bomb.blast = Particles("Blast", o.Node, t.blast, playOnEnable: false).RequireComponent<ParticleSystem>();
        return bomb;
    }

    static void Flat(string name, SceneNode parent, Mesh mesh, float height, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Node.LocalPosition = new Vector3(0, height, 0);
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().color = color;
    }

    /// <summary>
    /// A coin or a gem in the ground: a trigger the soldiers walk into, the turning look, and the kit's collectable
    /// that pays its worth once and leaves a burst reading "+N"; the pickup, not every soldier, watches for the crowd.
    /// </summary>
    public SceneObject Pickup(PickupPlacement p, SceneNode parent)
    {
        var t = tuning.pickup;
        var kind = t.Of(p.kind);
        var o = new SceneObject(p.kind.ToString(), parent) { layer = t.layer };
        o.Node.LocalPosition = new Vector3(p.place.X, t.height, p.place.Y);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.radius = t.triggerRadius;
        trigger.isTrigger = true;
        var look = new SceneObject("Look", o.Node);
        look.AddComponent<MeshFilter>().mesh = p.kind == PickupPlacement.Kind.Gem ? PropMeshes.Sphere(kind.size * 0.5f, 2, 6) : PropMeshes.Coin(kind.size * 0.5f, kind.size * 0.16f, 18);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.color = kind.color;
        look.AddComponent<Spin>().degreesPerSecond = t.spinDegreesPerSecond;
        var burst = Particles("Burst", o.Node, kind.burst, playOnEnable: false).RequireComponent<ParticleSystem>();
        burst.text = "+" + kind.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var collectable = o.AddComponent<OrvoSystems.BasicCollectable>();
        collectable.renderer = renderer;
        collectable.collider = trigger;
        collectable.explodeParticles = burst;
        collectable.effect = OrvoSystems.CollectableEffect.AddCoins;
        collectable.effectValue = kind.value;
        o.AddComponent<CrowdPickup>();
        return o;
    }

    /// <summary>A solid box: a static collider with its mesh.</summary>
    public static SceneObject Block(string name, SceneNode parent, Vector3 size, Vector3 position, Color color, int layer, string material = "default")
    {
        var o = new SceneObject(name, parent) { layer = layer };
        o.Node.LocalPosition = position;
        // The collider takes the size itself rather than the node's scale, so physics sees exactly the drawn box.
        o.AddComponent<BoxCollider>().size = size;
        o.AddComponent<MeshFilter>().mesh = PropMeshes.Box(size);
        var r = o.AddComponent<MeshRenderer>();
        r.color = color;
        r.material = material;
        return o;
    }
}
