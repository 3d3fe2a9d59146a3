using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Assembles the planet scene from content/kit/planet.json: the noise-bumped planet with its edge collider, the pegs
/// under their <see cref="HolesParent"/>, the sphere spawner above them with spheres pulled toward the planet, and the
/// controls that reshape the planet while the spheres lie on it.
/// </summary>
static class PlanetScene
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards: offsets from Top are therefore
    /// negative to move down into the screen, and those from Bottom positive.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Build(Runtime runtime, GameContent content, Action backToGame)
    {
        var t = content.Kit.planet;
        var p = content.Palette;
        var scene = runtime.Scene;

        var camera = new SceneObject("Main Camera");
        var lens = camera.AddComponent<Camera>();
        lens.background = t.camera.background;
        lens.fieldOfView = t.camera.fieldOfView;
        camera.Node.LocalPosition = new Vector3(0, t.camera.height, -t.camera.distance);

        var planetObject = new SceneObject("Planet");
        var filter = planetObject.AddComponent<MeshFilter>();
        planetObject.AddComponent<MeshRenderer>().color = t.planetColor;
        var planet = planetObject.AddComponent<Planet>();
        planet.filter = filter;
        planet.edge = planetObject.AddComponent<EdgeCollider2D>();
        var shape = t.planet;
        planet.resolution = shape.resolution;
        planet.radius = shape.radius;
        planet.noiseMagnitude = shape.noiseMagnitude;
        planet.noiseStep = shape.noiseStep;
        planet.noiseXOffset = shape.noiseXOffset;
        planet.noiseYOffset = shape.noiseYOffset;
        // Built now, so that the first spheres already meet a rim.
        planet.GeneratePlanet();

        var holes = new SceneObject("Pegs");
        var holesParent = holes.AddComponent<HolesParent>();
        holesParent.drawGizmos = t.holes.drawGizmos;
        foreach (var peg in t.holes.pegs)
        {
            var o = new SceneObject("Peg", holes.Node);
            o.Node.LocalPosition = new Vector3(peg.at, 0);
            o.AddComponent<SphereCollider>().radius = peg.radius;
            o.AddComponent<MeshFilter>().mesh = PropMeshes.Sphere(peg.radius, 8, 12);
            o.AddComponent<MeshRenderer>().color = t.holes.color;
        }

        var spawner = new SceneObject("Spawner");
        spawner.Node.LocalPosition = new Vector3(t.spawner.at, 0);
        var spawn = spawner.AddComponent<SphereSpawner>();
        spawn.timer = t.spawner.timer;
        spawn.sphereTemplate = Sphere(t.spawner, planet);

        var ui = new SceneObject("UI");
        ui.AddComponent<UiCanvas>();
        ui.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;
        UiFactory.Label("Title", ui.Node, Top, new Vector2(0, -90), new Vector2(1000, 110), "PLANET", 90, p.text, bold: true);
        var census = ui.AddComponent<SphereCensus>();
        census.spheres = spawner.Node;
        census.planet = planet;
        census.maxSpheres = t.census.maxSpheres;
        census.restingSpeed = t.census.restingSpeed;
        census.restingGap = t.census.restingGap;
        census.text = UiFactory.Label("Census", ui.Node, Top, new Vector2(0, -180), new Vector2(1000, 70), "", 44, p.mutedText);
        AddControls(ui, planet, t.sliders, p);
        // In the top left corner, as the game's pause control: the bottom strip is the test banner's, which the game's
        // menu may have put up before the planet was opened, and would cover it.
        UiFactory.Button("Back", ui.Node, new Vector2(0, 1), new Vector2(150, -90), new Vector2(240, 110), "Back", p.secondary, p.secondaryText, 52, backToGame);
        UiFactory.GivePressFeedback(ui, content.Press);
        ui.AddComponent<EscapeKey>().onEscape.AddListener(backToGame);

        scene.Add(camera);
        scene.Add(planetObject);
        scene.Add(holes);
        scene.Add(spawner);
        scene.Add(ui);
    }

    /// <summary>The falling sphere: a ball with its body, pulled toward the planet rather than down.</summary>
    static SceneObject Sphere(SpawnerContent t, Planet planet)
    {
        var o = new SceneObject("Sphere");
        o.AddComponent<MeshFilter>().mesh = PropMeshes.Sphere(t.sphereRadius, 8, 12);
        o.AddComponent<MeshRenderer>();
        var collider = o.AddComponent<SphereCollider>();
        collider.radius = t.sphereRadius;
        var body = o.AddComponent<Rigidbody>();
        body.mass = t.mass;
        // Ordinary gravity is off so that PlanetPull alone supplies the pull; with both, spheres
        // would also drift downwards past the planet.
        body.useGravity = false;
        var pull = o.AddComponent<PlanetPull>();
        pull.body = body;
        pull.sphere = collider;
        pull.planet = planet;
        pull.gravity = t.gravity;
        return o;
    }

    /// <summary>A row per setting at the bottom: its bar with its value over it, a minus and a plus button.</summary>
    static void AddControls(SceneObject ui, Planet planet, PlanetSliders sliders, Palette p)
    {
        var controls = ui.AddComponent<PlanetControls>();
        controls.planet = planet;
        // The order here must match the numeric values of PlanetControls.Setting: index 0, 1 or 2
        // selects the limits, the bar and the label, and is cast to the setting below. A new
        // setting also needs the array sizes and the loop bound raised.
        var ranges = new[] { sliders.radius, sliders.noiseMagnitude, sliders.resolution };
        controls.min = ranges.Select(r => r.min).ToArray();
        controls.max = ranges.Select(r => r.max).ToArray();
        controls.step = ranges.Select(r => r.step).ToArray();
        controls.bars = new Slider[3];
        controls.labels = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each button's lambda captures its own setting.
            // Capturing i instead would leave every button with 3, its value after the loop.
            var setting = (PlanetControls.Setting)i;
            // Rows sit at heights 500, 370 and 240; at 120 tall and 130 apart they keep a gap of
            // 10, and the lowest stays above the Back button at 90.
            var row = UiFactory.Rect(setting.ToString(), ui.Node, Bottom, new Vector2(0, 500 - i * 130), new Vector2(960, 120));
            var bar = UiFactory.Rect("Bar", row.Node, Centre, new Vector2(0, -30), new Vector2(560, 30));
            var slider = bar.AddComponent<Slider>();
            slider.fillColor = p.primary;
            slider.backColor = p.panel;
            controls.bars[i] = slider;
            controls.labels[i] = UiFactory.Label("Value", row.Node, Centre, new Vector2(0, 25), new Vector2(560, 60), "", 44, p.text, bold: true);
            // The bar reaches 280 to either side of the centre and the buttons span 320 to 460,
            // which leaves 40 between them and keeps both within the row's half width of 480.
            UiFactory.Button("Down", row.Node, Centre, new Vector2(-390, 0), new Vector2(140, 110), "-", p.secondary, p.secondaryText, 80, () => controls.Down(setting));
            UiFactory.Button("Up", row.Node, Centre, new Vector2(390, 0), new Vector2(140, 110), "+", p.secondary, p.secondaryText, 80, () => controls.Up(setting));
        }
    }
}
