/*
 * Turns the runner's settings into linked objects and hands the finished roots to the scene. Build
 * makes the race object first, because road pieces, screens and buttons take a reference to it
 * while they are being made, and fills in the race's own fields near the end. Pieces are templates
 * known to the road manager, and racers, touch inputs and screens are joined through component
 * fields and event listeners. Control then comes back through those listeners, through the
 * buttons' callbacks and through the finish trigger. The menu has to be built before the race
 * screen, since both write the race's list of level labels.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Assembles the runner scene from content/kit/runner.json: the road builder with its pieces and their pickups, the
/// racers, the timer service, the leaderboard, the pickup rules, the player's three touch inputs with what shows them,
/// and the screens of the kit's state machine. The level number is kept in <paramref name="levelStore"/>, apart from
/// the digging game's; the coins go to the runtime's store, the one balance of the game.
/// </summary>
static class RunnerScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so an element hung from Top needs
    /// a negative y offset to come down into view, and one at Bottom a positive offset to rise.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), BottomLeft = Vector2.Zero;

    public static void Build(Runtime runtime, GameContent content, IKeyValueStore levelStore, Action backToGame)
    {
        var r = content.Kit.runner;
        var p = content.Palette;
        var scene = runtime.Scene;

        // The race is still empty here. FinishLine and the result buttons only keep a reference or
        // a delegate to it, so its fields may be filled later, but the object has to exist first.
        var race = new SceneObject("Race").AddComponent<RunnerRace>();
        var road = new SceneObject("Road").AddComponent<RoadManager>();
        road.levelStore = levelStore;
        // Each named piece is built once, and only the one whose key equals the finish name gets a
        // finish line. ToDictionary runs the builder immediately, so the initial, finish and
        // sequence entries below all refer to these same instances.
        var pieces = r.pieces.ToDictionary(e => e.Key, e => Piece(e.Key, e.Value, r, race, e.Key == r.finish));
        road.initialChunk = pieces[r.initial];
        road.finishChunk = pieces[r.finish];
        // Turns names into the shared templates, keeping their order. A name used twice in a
        // sequence puts the same RoadChunk in the array twice, and a name with no piece throws
        // here, while the scene is being built.
        road.levelSequences = r.sequences.Select(s => new LevelSequence { chunks = s.Select(name => pieces[name]).ToArray() }).ToArray();

        var player = Racer("Player", r.racers, r.racers.playerColor, r.racers.playerX, OrvoCharacter.CharacterType.Player);
        var steering = player.SceneObject.AddComponent<RunnerSteering>();
        // Racer has already put the controller and the body on this object; steering only borrows
        // them, so it acts on the same components that the leaderboard and camera target carry
        // with them.
        steering.controller = player.SceneObject.RequireComponent<OrvoCharacterController>();
        steering.body = player.SceneObject.RequireComponent<Rigidbody>();
        steering.joystickRadius = r.controls.joystickRadius;
        steering.sprint = r.controls.sprint;
        steering.jumpSpeed = r.controls.jumpSpeed;
        steering.dashSpeed = r.controls.dashSpeed;
        steering.brake = r.controls.brake;
        steering.groundReach = r.controls.groundReach;
        // Turns a layer number into a mask with one bit set: layer 3 gives 1 << 3 = 8. Slab puts
        // the road on the same layer, so the two must keep reading the same setting.
        steering.roadMask = 1 << r.road.layer;
        // The closing ToArray matters: Select is lazy, and the bots are walked again for the
        // leaderboard, the race and the scene. Without it each walk would build a different set of
        // racers.
        var bots = r.racers.bots.Select((b, i) =>
        {
            var racer = Racer("Bot" + i, r.racers, b.color, b.x, OrvoCharacter.CharacterType.Bot);
            var bot = racer.SceneObject.AddComponent<RunnerBot>();
            bot.controller = racer.SceneObject.RequireComponent<OrvoCharacterController>();
            bot.body = racer.SceneObject.RequireComponent<Rigidbody>();
            // Bots get the road itself where the player gets touch listeners; the lane and speed
            // come from each bot's entry, while steering and radius are shared by them all.
            bot.road = road;
            bot.lane = b.lane;
            bot.speed = b.speed;
            bot.steering = r.racers.botSteering;
            bot.radius = r.racers.radius;
            return bot;
        }).ToArray();

        var leaderboard = new SceneObject("Leaderboard").AddComponent<Leaderboard>();
        // The player is placed at index 0 and the bots follow in the order of their settings, so
        // three bots give four entries with Bot0 at index 1.
        leaderboard.characters = bots.Select(b => b.SceneObject.RequireComponent<LeaderboardCharacter>())
            .Prepend(player.SceneObject.RequireComponent<LeaderboardCharacter>()).ToArray();

        var camera = new SceneObject("Main Camera");
        var c = r.camera;
        var lens = camera.AddComponent<Camera>();
        lens.background = c.background;
        lens.fieldOfView = c.fieldOfView;
        // The setting is in degrees and the quaternion wants radians, so 30 becomes about 0.524. A
        // positive angle tips the +Z direction downward; 90 would point it straight down.
        camera.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, c.pitchDegrees * MathF.PI / 180f);
        var chase = camera.AddComponent<FollowCamera>();
        chase.target = player.Node;
        // The distance behind is given as a positive number and negated here, which puts the
        // camera on the -Z side of the player, looking along +Z.
        chase.offset = new Vector3(0, c.height, -c.behind);
        chase.follow = c.follow;

        var inputs = new SceneObject("TouchInputs");
        var joystick = inputs.AddComponent<JoystickInput>();
        // One joystick feeds two components: steering takes the press, the drag and the release,
        // while the character controller is told only when to start and stop moving. Dropping
        // either set of listeners leaves half of the gesture unhandled.
        var controller = steering.controller;
        joystick.onMousePressed.AddListener(steering.BeginGesture);
        joystick.onMousePressed.AddListener(controller.StartMoving);
        joystick.onMouseDragged.AddListener(steering.Steer);
        joystick.onMouseReleased.AddListener(steering.EndGesture);
        joystick.onMouseReleased.AddListener(controller.StopMoving);
        var slide = inputs.AddComponent<SlideInput>();
        slide.slideCoefficient = r.controls.slideCoefficient;
        // Sprint needs both ends of the slide: the drag sets it and letting go clears it through
        // StopSprint.
        slide.onMouseDrag.AddListener(steering.Sprint);
        slide.onMouseUp.AddListener(steering.StopSprint);
        var swipe = inputs.AddComponent<SwipeInput>();
        swipe.moveThreshold = r.controls.swipeThreshold;
        swipe.onSwipeUp.AddListener(steering.Jump);
        swipe.onSwipeDown.AddListener(steering.Brake);
        swipe.onSwipeLeft.AddListener(steering.DashLeft);
        swipe.onSwipeRight.AddListener(steering.DashRight);

        var ui = new SceneObject("UI");
        ui.AddComponent<UiCanvas>();
        // The root is given the full reference size because the screens anchor themselves as
        // fractions of their parent.
        ui.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;
        var manager = new SceneObject("UIManager").AddComponent<UIManager>();
        // Must come before Game. Menu assigns a new array of level labels and Game appends to it;
        // in the other order Menu's assignment would discard the label shown during the race.
        manager.MENU = Menu(ui.Node, manager, p, race, backToGame);
        manager.GAME = Game(ui.Node, manager, p, race, r.controls, joystick, steering, swipe);
        // The out argument stores the new label straight into the race's field, so the race can
        // write the result there. The button's action is race.Next.
        manager.LEVELCOMPLETE = Result("LEVELCOMPLETE", ui.Node, p, "NEXT", p.primary, p.primaryText, race.Next, backToGame, out race.resultText);
        manager.levelCompleteCoinsText = GameScene.CoinBadge(manager.LEVELCOMPLETE.Node, p);
        // Unlike the completed screen, this label goes to a local variable and gets its fixed text
        // on the next line, so the race holds no reference to it.
        manager.GAMEOVER = Result("GAMEOVER", ui.Node, p, "RETRY", p.danger, p.text, race.Retry, backToGame, out var fell);
        fell.text = "You fell off";
        manager.SETTINGS = UiFactory.Screen("SETTINGS", ui.Node);
        // The state machine also writes the digging game's level number and runs a shop; the runner shows neither.
        var unshown = UiFactory.Fill("Unshown", ui.Node, UiCanvas.ReferenceSize);
        // The labels and shop below hang under this inactive object, so the manager has real
        // components to write to while nothing of them appears on screen.
        unshown.SetActive(false);
        manager.levelText = UiFactory.Label("Level", unshown.Node, Centre, Vector2.Zero, Vector2.One, "", 1, p.text);
        manager.shopCoinsText = UiFactory.Label("ShopCoins", unshown.Node, Centre, Vector2.Zero, Vector2.One, "", 1, p.text);
        manager.shopManager = new SceneObject("Shop", unshown.Node).AddComponent<ShopManager>();
        UiFactory.GivePressFeedback(ui, content.Press);

        // From here the race learns of everything built above. Nothing has been added to the scene
        // yet, so these references are in place before the scene receives any of the objects.
        race.player = player;
        race.bots = bots;
        race.road = road;
        race.joystick = joystick;
        race.slide = slide;
        race.swipe = swipe;
        race.steering = steering;
        race.chaseCamera = chase;
        race.countdownFrom = r.countdown.from;
        race.countdownStep = r.countdown.stepSeconds;
        race.goSeconds = r.countdown.goSeconds;
        race.fallHeight = r.racers.fallHeight;

        var services = new SceneObject("Services");
        services.AddComponent<Pomodoro>();
        services.AddComponent<CollectableManager>();
        // Escape takes the same way out as the Back buttons on the menu and result screens.
        services.AddComponent<EscapeKey>().onEscape.AddListener(backToGame);

        // Only root objects are added; slabs, figures and screens come along as children of their
        // parents. The road pieces are not added here and are reachable only through the road
        // manager. A new root object must be added here too, or it stays outside the scene.
        scene.Add(services);
        scene.Add(road.SceneObject);
        scene.Add(player.SceneObject);
        foreach (var bot in bots) scene.Add(bot.SceneObject);
        scene.Add(leaderboard.SceneObject);
        scene.Add(camera);
        scene.Add(inputs);
        scene.Add(race.SceneObject);
        scene.Add(ui);
        scene.Add(manager.SceneObject);
    }

    /// <summary>
    /// A road piece template: slabs from point to point of its centre line, its pickups laid by placers while it is
    /// built, and on the finish piece the line that ends the race.
    /// </summary>
    static RoadChunk Piece(string name, RoadPieceContent piece, RunnerContent r, RunnerRace race, bool finish)
    {
        var o = new SceneObject(name);
        var chunk = o.AddComponent<RoadChunk>();
        chunk.length = piece.length;
        chunk.gizmosColor = piece.gizmosColor;
        var path = o.AddComponent<RoadPath>();
        // Height is dropped, leaving the path as seen from above, with the world's Z in the
        // vector's Y: a point (2, 1, 30) becomes (2, 30).
        path.centre = piece.path.Select(point => new Vector2(point.X, point.Z)).ToArray();
        path.width = piece.width;
        // Starts at the second point and joins each to the one before, so four points give three
        // slabs, and a path of one point or none gives no slab.
        for (int i = 1; i < piece.path.Length; i++) Slab(o.Node, piece.path[i - 1], piece.path[i], piece, r.road);
        // The layout names its kind, and a kind missing from the settings throws here. Every
        // pickup gets the layer named "Pickup", looked up by name.
        foreach (var layout in piece.pickups) Pickups(o.Node, layout, r.pickupKinds[layout.kind], r.layers.NameToLayer("Pickup"));
        if (finish) FinishLine(o.Node, piece, r.finishLine, race);
        return chunk;
    }

    /// <summary>
    /// Lays one box between two points of the centre line. The points must differ, since a
    /// zero-length direction cannot be normalized.
    /// </summary>
    static void Slab(SceneNode piece, Vector3 from, Vector3 to, RoadPieceContent look, RoadSettings road)
    {
        var along = to - from;
        // The overlap is shared between the two ends, so neighbouring slabs run into each other at
        // a joint. Points 10 apart with an overlap of 0.5 give a box 10.5 long, reaching 0.25 past
        // each point.
        var size = new Vector3(look.width, road.thickness, along.Length() + road.overlap);
        var o = new SceneObject("Slab", piece) { layer = road.layer };
        // The box is centred on its origin, so it is lowered by half its thickness to bring the
        // top of a level slab up to the centre line, where the racers' heights are measured from.
        o.Node.LocalPosition = (from + to) * 0.5f - new Vector3(0, road.thickness * 0.5f, 0);
        o.Node.Forward = Vector3.Normalize(along);
        o.AddComponent<MeshFilter>().mesh = PropMeshes.Box(size);
        o.AddComponent<MeshRenderer>().color = look.color;
        o.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A placer at the layout's point, laying copies of the kind's pickup on its grid or circle as the piece is built.</summary>
    static void Pickups(SceneNode piece, PickupLayout layout, PickupKind kind, int layer)
    {
        var o = new SceneObject("Placer " + layout.kind, piece);
        o.Node.LocalPosition = layout.at;
        var placer = o.AddComponent<ObjectPlacer>();
        placer.placementType = layout.placement;
        placer.rows = layout.rows;
        placer.columns = layout.columns;
        placer.spacing = layout.spacing;
        placer.amount = layout.amount;
        placer.radius = layout.radius;
        // The pickup is made without a parent and serves as the pattern that the placer copies.
        placer.objectToPlace = Pickup(layout.kind, kind, layer);
        // Runs at once, so the layout's values and the pattern above must be set before this call.
        placer.PlaceObjects();
    }

    /// <summary>
    /// Maps each shape to a mesh whose half size matches the pickup's trigger: size 0.8 passes 0.4
    /// as the radius, and a coin also gets 0.12 as its thickness. A new shape needs an entry here,
    /// or Pickup throws when it looks it up.
    /// </summary>
    static readonly Dictionary<PickupKind.PickupShape, Func<float, Mesh>> Shapes = new()
    {
        [PickupKind.PickupShape.Coin] = size => PropMeshes.Cylinder(size * 0.5f, size * 0.15f, 20),
        [PickupKind.PickupShape.Orb] = size => PropMeshes.Sphere(size * 0.5f, 8, 12),
    };

    /// <summary>A pickup: its trigger, its look (a coin stands facing the runners) and the burst it leaves.</summary>
    static SceneObject Pickup(string name, PickupKind kind, int layer)
    {
        var o = new SceneObject(name) { layer = layer };
        var trigger = o.AddComponent<SphereCollider>();
        trigger.radius = kind.size * 0.5f;
        trigger.isTrigger = true;
        // The look is a child of its own, so turning it leaves the pickup's root and trigger as
        // they are.
        var look = new SceneObject("Look", o.Node);
        // A quarter turn about X carries the mesh's +Y axis to -Z, so the coin's flat side faces
        // back along the road. An orb looks the same from every side and is not turned.
        if (kind.shape == PickupKind.PickupShape.Coin) look.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        look.AddComponent<MeshFilter>().mesh = Shapes[kind.shape](kind.size);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.color = kind.color;
        var collectable = o.AddComponent<BasicCollectable>();
        collectable.renderer = renderer;
        collectable.collider = trigger;
        // With playOnEnable false the burst does not start merely because the pickup appears; the
        // collectable holds it for when it is needed.
        collectable.explodeParticles = Templates.Particles("Burst", o.Node, kind.burst, playOnEnable: false).RequireComponent<ParticleSystem>();
        collectable.effect = kind.effect;
        collectable.effectValue = kind.value;
        return o;
    }

    static void FinishLine(SceneNode piece, RoadPieceContent look, FinishLineLook line, RunnerRace race)
    {
        var o = new SceneObject("FinishLine", piece);
        // Raised by half its height so that the trigger stands on the piece's zero level: a height
        // of 4 puts the centre at 2 and the box from 0 to 4.
        o.Node.LocalPosition = new Vector3(0, line.height * 0.5f, line.z);
        var size = new Vector3(look.width, line.height, line.depth);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.size = size;
        trigger.isTrigger = true;
        o.AddComponent<FinishLine>().race = race;
        var banner = new SceneObject("Banner", o.Node);
        // Relative to the trigger's centre, so another half height brings the bar to the trigger's
        // top edge: 2 + 2 = 4. The bar has no collider of its own and is there only to be seen.
        banner.Node.LocalPosition = new Vector3(0, line.height * 0.5f, 0);
        var bar = look.width;
        banner.AddComponent<MeshFilter>().mesh = PropMeshes.Box(new Vector3(bar, line.depth, line.depth));
        banner.AddComponent<MeshRenderer>().color = line.color;
        var label = new SceneObject("Text", banner.Node);
        // Lifts the text above the bar by its own font size, so a larger text also stands higher.
        label.Node.LocalPosition = new Vector3(0, line.textSize, 0);
        var text = label.AddComponent<TextLabel>();
        text.text = line.text;
        text.fontSize = line.textSize;
        text.color = line.textColor;
    }

    /// <summary>A racer: a locked-rotation ball with its figure, the kit's character, controller and animator, its pickup sensor and leaderboard entry.</summary>
    static OrvoCharacter Racer(string name, RacersContent t, Color color, float x, OrvoCharacter.CharacterType type)
    {
        // Player and bots share this recipe, and Build later fetches the body, controller and
        // leaderboard entry with RequireComponent, so removing one of them here breaks the wiring
        // there.
        var o = new SceneObject(name) { layer = t.layer };
        // The ball's centre is one radius up, so its underside starts at height zero.
        o.Node.LocalPosition = new Vector3(x, t.radius, t.startZ);
        var body = o.AddComponent<Rigidbody>();
        body.mass = t.mass;
        // The figure is a child of the ball; if contact with the road could roll the ball, the
        // figure would tumble with it.
        body.freezeRotation = true;
        o.AddComponent<SphereCollider>().radius = t.radius;
        var model = new SceneObject("Model", o.Node);
        // Cancels the radius added above, bringing the figure's origin down to the underside of
        // the ball.
        model.Node.LocalPosition = new Vector3(0, -t.radius, 0);
        model.Node.LocalScale = new Vector3(t.figureScale);
        var figure = model.AddComponent<FigureRenderer>();
        figure.figure = t.figure;
        figure.color = color;
        var animator = model.AddComponent<Animator>();
        var character = o.AddComponent<OrvoCharacter>();
        character.characterType = type;
        var controller = o.AddComponent<OrvoCharacterController>();
        controller.characterMovementType = OrvoCharacterController.MovementType.Physics;
        // Set for bots as well: they have the same controller as the player, and RunnerBot holds
        // it in place of the touch listeners.
        controller.characterControlType = OrvoCharacterController.ControlType.Joystick;
        controller.moveSpeed = t.moveSpeed;
        var look = o.AddComponent<OrvoCharacterAnimator>();
        // The animator sits on the model while this component sits on the root, so both the
        // animator and the model's node have to be handed over.
        look.animator = animator;
        look.characterRendererTransform = model.Node;
        o.AddComponent<OrvoCharacterDetection>();
        o.AddComponent<LeaderboardCharacter>();
        return character;
    }

    /// <summary>
    /// Builds the first screen and gives the manager its coin label. RUN asks the manager to change
    /// state and does not call the race directly.
    /// </summary>
    static ScreenGroup Menu(SceneNode canvas, UIManager manager, Palette p, RunnerRace race, Action backToGame)
    {
        var menu = UiFactory.Screen("MENU", canvas);
        UiFactory.Label("Title", menu.Node, Top, new Vector2(0, -360), new Vector2(1000, 200), "RUNNER", 150, p.text, bold: true);
        var level = UiFactory.Label("Level", menu.Node, Top, new Vector2(0, -520), new Vector2(1000, 80), "", 60, p.mutedText);
        UiFactory.Label("Hint", menu.Node, Centre, new Vector2(0, 140), new Vector2(1000, 200),
            "Drag to steer. Drag up to sprint.\nSwipe up to jump, sideways to dash.", 46, p.text);
        manager.menuCoinsText = GameScene.CoinBadge(menu.Node, p);
        UiFactory.Button("Run", menu.Node, Centre, new Vector2(0, -120), new Vector2(560, 180), "RUN", p.primary, p.primaryText, 96, manager.SetGame);
        UiFactory.Button("Back", menu.Node, Bottom, new Vector2(0, 260), new Vector2(420, 130), "Back", p.secondary, p.secondaryText, 56, backToGame);
        // Starts the list afresh with the menu's label; Game adds the second, and the race then
        // has both to write.
        race.levelTexts = new[] { level };
        return menu;
    }

    /// <summary>The race screen: level, place, progress, count-down, coins, and the touch inputs drawn as they react.</summary>
    static ScreenGroup Game(SceneNode canvas, UIManager manager, Palette p, RunnerRace race, RunnerControls controls,
        JoystickInput joystick, RunnerSteering steering, SwipeInput swipe)
    {
        // The only screen here built with coversWorld false, as the race has to stay visible
        // behind it.
        var game = UiFactory.Screen("GAME", canvas, coversWorld: false);
        var level = UiFactory.Label("Level", game.Node, Top, new Vector2(0, -190), new Vector2(600, 90), "", 60, p.text, bold: true);
        // Append leaves the old array alone and yields a longer sequence, so the result must be
        // assigned back for the new label to count.
        race.levelTexts = race.levelTexts.Append(level).ToArray();
        var bar = UiFactory.Rect("Progress", game.Node, Top, new Vector2(0, -260), new Vector2(560, 34));
        var slider = bar.AddComponent<Slider>();
        slider.fillColor = p.primary;
        slider.backColor = p.panel;
        // The screen's outputs have two owners: the manager gets the progress bar and coins, the
        // race gets the place, count-down and level labels.
        manager.progressBar = slider;
        manager.gameCoinsText = GameScene.CoinBadge(game.Node, p);
        var placeBadge = UiFactory.Panel("Place", game.Node, new Vector2(0, 1), new Vector2(150, -90), new Vector2(220, 100), p.panel, cornerRadius: 50);
        race.placeText = UiFactory.Label("Text", placeBadge.Node, Centre, Vector2.Zero, new Vector2(220, 100), "", 64, p.text, bold: true);
        race.countdownText = UiFactory.Label("Countdown", game.Node, Centre, new Vector2(0, 200), new Vector2(800, 300), "", 260, p.text, bold: true);

        var view = game.SceneObject.AddComponent<RunnerControlsView>();
        view.joystick = joystick;
        view.steering = steering;
        view.swipe = swipe;
        // The same setting limits the steering, so the drawn ring shows the reach of the stick;
        // changing only one would make the picture misleading.
        view.ringRadius = controls.joystickRadius;
        view.flashSeconds = controls.flashSeconds;
        // Anchored to the bottom left corner with no offset, so a position given to the ring later
        // counts from the canvas's corner. The with expression changes the opacity of a copy and
        // leaves the palette's colour alone.
        var ring = UiFactory.Panel("Joystick", game.Node, BottomLeft, Vector2.Zero, new Vector2(controls.joystickRadius * 2), p.panel with { a = 0.35f },
            cornerRadius: controls.joystickRadius);
        // A child of the ring and centred in it, so it travels with the ring and its own position
        // is just the stick's displacement.
        var knob = UiFactory.Panel("Knob", ring.Node, Centre, Vector2.Zero, new Vector2(controls.knobRadius * 2), p.primary, cornerRadius: controls.knobRadius);
        view.ring = ring.GetComponent<UiRect>()!;
        view.knob = knob.GetComponent<UiRect>()!;
        const float GaugeHeight = 400;
        var gauge = UiFactory.Panel("Sprint", game.Node, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(44, GaugeHeight), p.panel, cornerRadius: 22);
        UiFactory.Label("Caption", gauge.Node, Bottom, new Vector2(0, -40), new Vector2(160, 60), "SPRINT", 32, p.text, bold: true);
        // Starts with no height, so an unused gauge looks empty.
        var fill = UiFactory.Panel("Fill", gauge.Node, Bottom, Vector2.Zero, new Vector2(44, 0), p.accent, cornerRadius: 22);
        var fillRect = fill.GetComponent<UiRect>()!;
        // With the pivot on the bottom edge, added height grows upward only: 200 of the gauge's
        // 400 fills its lower half. A centred pivot would push the fill out below the gauge.
        fillRect.pivot = new Vector2(0.5f, 0);
        view.sprintFill = fillRect;
        // The view gets the constant that sized the gauge, so a full sprint ends at the gauge's
        // top.
        view.sprintHeight = GaugeHeight;
        view.swipeText = UiFactory.Label("Swipe", game.Node, Centre, new Vector2(0, -40), new Vector2(800, 140), "", 96, p.accent, bold: true);
        return game;
    }

    /// <summary>The end of a race: the result, a button that races again and one back to the digging game.</summary>
    static ScreenGroup Result(string name, SceneNode canvas, Palette p, string again, Color color, Color captionColor,
        Action onAgain, Action backToGame, out TextLabel result)
    {
        var screen = UiFactory.Screen(name, canvas);
        UiFactory.Panel("Shade", screen.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel with { a = 0.4f });
        // Left empty for the caller to fill: the race writes the completed screen's text, and
        // Build sets the other once.
        result = UiFactory.Label("Result", screen.Node, Centre, new Vector2(0, 300), new Vector2(1000, 160), "", 100, p.text, bold: true);
        // The same string names the button's object and is its caption, so changing the wording
        // also renames the object.
        UiFactory.Button(again, screen.Node, Centre, new Vector2(0, -120), new Vector2(520, 170), again, color, captionColor, 90, onAgain);
        UiFactory.Button("Back", screen.Node, Bottom, new Vector2(0, 260), new Vector2(420, 130), "Back", p.secondary, p.secondaryText, 56, backToGame);
        return screen;
    }
}
