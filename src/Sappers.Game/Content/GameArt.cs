using Sappers.Engine;

/// <summary>
/// content/art.json: the figures (their parts, joints and walk), the accessories the shop's items wear and the particle
/// styles, by name. The tuning, the shop and the screens name these; <see cref="Figure"/>, <see cref="Accessory"/> and
/// <see cref="ParticleStyle"/> resolve such a name while its file is read, so an unknown one stops the start with the
/// file and field that name it.
/// </summary>
sealed class GameArt
{
    public const string FileName = "art.json";
    public const int Version = 1;
    /// <summary>A figure is one unit tall: its parts, joints and heights lie within this of its feet.</summary>
    const float FigureReach = 4;
    /// <summary>
    /// MaxNamed caps each table read through Named, the shades included; MaxParts caps the part
    /// list of one figure or one accessory.
    /// </summary>
    const int MaxNamed = 64, MaxParts = 64;

    readonly Dictionary<string, FigureModel> figures;
    readonly Dictionary<string, FigureAccessory> accessories;
    readonly Dictionary<string, ParticleStyle> particles;
    readonly Looks looks;

    GameArt(Dictionary<string, FigureModel> figures, Dictionary<string, FigureAccessory> accessories, Dictionary<string, ParticleStyle> particles,
        Action<ViewStyle> view, Looks looks)
    {
        this.figures = figures;
        this.accessories = accessories;
        this.particles = particles;
        this.looks = looks;
        var plain = LookOf(WorldLookKeys.Plain).dress;
        DressView = v =>
        {
            view(v);
            plain(v);
        };
    }

    /// <summary>
    /// Sets a camera's view style as the file's "view" says (shadows, pops, kicks, the figures' detail) with the
    /// default looks of the worlds' aspects; a placed level dresses it in its own world's (<see cref="LookOf"/>).
    /// </summary>
    public Action<ViewStyle> DressView { get; }

    /// <summary>The looks the worlds choose among, by aspect and name.</summary>
    sealed record Looks(Dictionary<string, Action<ViewStyle>> ground, Dictionary<string, Action<ViewStyle>> wall,
        Dictionary<string, Action<ViewStyle>> sky, Dictionary<string, Action<ViewStyle>> haze, Dictionary<string, PropSet> props);

    /// <summary>What a world looks like: its ground, walls, sky and haze put on a view, and the props beside its slabs.</summary>
    public WorldLook LookOf(WorldLookKeys keys)
    {
        var ground = Of(looks.ground, keys.ground);
        var wall = Of(looks.wall, keys.wall);
        var sky = Of(looks.sky, keys.sky);
        var haze = Of(looks.haze, keys.haze);
        return new WorldLook(v =>
        {
            ground(v);
            wall(v);
            sky(v);
            haze(v);
        }, Of(looks.props, keys.props));
    }

    /// <summary>The look of an aspect by name; "default" stands for the aspect's first unless the file names one so.</summary>
    static T Of<T>(Dictionary<string, T> aspect, string name) =>
        aspect.TryGetValue(name, out var look) ? look : aspect.First().Value;

    /// <summary>A look's name for <paramref name="aspect"/> ("ground", "wall", "sky", "haze", "props"), checked against the file.</summary>
    public string LookName(string aspect, ContentNode name)
    {
        IEnumerable<string> known = aspect switch
        {
            "ground" => looks.ground.Keys,
            "wall" => looks.wall.Keys,
            "sky" => looks.sky.Keys,
            "haze" => looks.haze.Keys,
            _ => looks.props.Keys,
        };
        var text = name.Text();
        if (text == WorldLookKeys.Default || known.Contains(text)) return text;
        throw name.Error($"names the unknown {aspect} look \"{text}\" ({FileName} has {string.Join(", ", known.Select(k => "\"" + k + "\""))})");
    }

    public IReadOnlyDictionary<string, FigureModel> Figures => figures;
    public IReadOnlyDictionary<string, FigureAccessory> Accessories => accessories;
    public IReadOnlyDictionary<string, ParticleStyle> Particles => particles;

    public FigureModel Figure(ContentNode name) => name.OneOf(figures, "figure", FileName);

    /// <summary>The accessory an item wears; an empty name wears nothing.</summary>
    public FigureAccessory? Accessory(ContentNode name) =>
        name.Text(mayBeEmpty: true).Length == 0 ? null : name.OneOf(accessories, "accessory", FileName);

    public ParticleStyle ParticleStyle(ContentNode name) => name.OneOf(particles, "particle style", FileName);

    public static GameArt Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var shades = Named(root["shades"], "shade names to shades", n => new PartTint(n["scale"].NonNegative(4), n["lift"].Between(-1, 1)));
        var w = root["walk"];
        // Steps per second, the limbs' swing in radians, the body's bob in figure heights.
        var walk = new FigureWalk(w["stepsPerSecond"].NonNegative(20), w["limbSwing"].NonNegative(MathF.PI), w["bob"].NonNegative(1));
        return new GameArt(
            Named(root["figures"], "figure names to figures", (n, name) => new FigureModel(name, Parts(n["parts"], shades),
                n["hipHeight"].Between(-FigureReach, FigureReach), n["shoulderHeight"].Between(-FigureReach, FigureReach), walk)),
            Named(root["accessories"], "accessory names to their parts", (n, name) => new FigureAccessory(name, Parts(n, shades))),
            Named(root["particles"], "style names to particle styles", ReadParticleStyle),
            ReadView(root["view"]), ReadLooks(root["looks"]));
    }

    /// <summary>The view's look, checked now and applied to each camera the scene builds.</summary>
    static Action<ViewStyle> ReadView(ContentNode n)
    {
        // Distances and sizes in world units, times in seconds, the rest fractions.
        float vignette = n["vignette"].Between(0, 1), shadowRadius = n["shadowRadius"].NonNegative(FigureReach), shadowOpacity = n["shadowOpacity"].Between(0, 1);
        int shadowMap = n["shadowMapPixels"].Int(16, 2048);
        float texelsPerRadius = n["shadowMapTexelsPerRadius"].Between(0.5f, 64);
        float popScale = n["popScale"].Between(1, 4), popSeconds = n["popSeconds"].Positive(10);
        float clearTop = n["labelClearTop"].Between(0, 0.5f), clearSide = n["labelClearSide"].Between(0, 0.25f);
        float squash = n["spawnSquash"].Between(0, 0.9f), spawnSeconds = n["spawnSeconds"].Positive(10);
        float kick = n["kickStrength"].NonNegative(10), zoom = n["kickZoom"].Between(0, 0.5f), kickSeconds = n["kickSeconds"].Positive(10);
        float detailPixels = n["figureDetailPixels"].NonNegative(10000);
        int farPoses = n["farFigurePoses"].Int(1, 64);
        float picturePixels = n["figurePicturePixels"].NonNegative(10000);
        if (picturePixels > detailPixels) throw n["figurePicturePixels"].Error("must not be larger than \"figureDetailPixels\"");
        int yaws = n["pictureYaws"].Int(1, 64), elevations = n["pictureElevations"].Int(1, 16), cellPixels = n["pictureCellPixels"].Int(4, 128);
        return v =>
        {
            v.vignette = vignette;
            v.shadowRadius = shadowRadius;
            v.shadowOpacity = shadowOpacity;
            v.shadowMapPixels = shadowMap;
            v.shadowMapTexelsPerRadius = texelsPerRadius;
            v.popScale = popScale;
            v.popSeconds = popSeconds;
            v.labelClearTop = clearTop;
            v.labelClearSide = clearSide;
            v.spawnSquash = squash;
            v.spawnSeconds = spawnSeconds;
            v.kickStrength = kick;
            v.kickZoom = zoom;
            v.kickSeconds = kickSeconds;
            v.figureDetailPixels = detailPixels;
            v.farFigurePoses = farPoses;
            v.figurePicturePixels = picturePixels;
            v.pictureYaws = yaws;
            v.pictureElevations = elevations;
            v.pictureCellPixels = cellPixels;
        };
    }

    static Looks ReadLooks(ContentNode n)
    {
        Dictionary<string, T> Aspect<T>(string name, Func<ContentNode, T> read)
        {
            var looks = Named(n[name], name + " look names to looks", read);
            return looks.Count > 0 ? looks : throw n[name].Error("must name at least one look");
        }
        return new Looks(Aspect("ground", ReadGroundLook), Aspect("wall", ReadWallLook), Aspect("sky", ReadSkyLook), Aspect("haze", ReadHazeLook),
            Aspect("props", ReadProps));
    }

    static Action<ViewStyle> ReadGroundLook(ContentNode n)
    {
        var top = n["terrainTop"].Color();
        var floor = n["dugFloor"].Color();
        var outside = n["outsideGround"].Color();
        float grain = n["grainStrength"].Between(0, 1), grainScale = n["grainScale"].Positive(100);
        return v => (v.terrainTop, v.dugFloor, v.outsideGround, v.grainStrength, v.grainScale) = (top, floor, outside, grain, grainScale);
    }

    static Action<ViewStyle> ReadWallLook(ContentNode n)
    {
        var wall = n["terrainWall"].Color();
        float foot = n["wallFoot"].Between(0, 1), lip = n["lipBrightness"].Between(0, 1), lipWidth = n["lipWidth"].NonNegative(10);
        float light = n["edgeLight"].Between(0, 1), shadow = n["edgeShadow"].Between(0, 1), reach = n["edgeReach"].NonNegative(10);
        return v => (v.terrainWall, v.wallFoot, v.lipBrightness, v.lipWidth, v.edgeLight, v.edgeShadow, v.edgeReach) = (wall, foot, lip, lipWidth, light, shadow, reach);
    }

    static Action<ViewStyle> ReadSkyLook(ContentNode n)
    {
        var skyTop = n["skyTop"].Color();
        var skyHorizon = n["skyHorizon"].Color();
        return v => (v.skyTop, v.skyHorizon) = (skyTop, skyHorizon);
    }

    static Action<ViewStyle> ReadHazeLook(ContentNode n)
    {
        float start = n["hazeStart"].NonNegative(1000), end = n["hazeEnd"].NonNegative(1000), strength = n["hazeStrength"].Between(0, 1);
        if (end <= start) throw n["hazeEnd"].Error("must lie beyond \"hazeStart\"");
        return v => (v.hazeStart, v.hazeEnd, v.hazeStrength) = (start, end, strength);
    }

    /// <summary>The props of a look: one every <see cref="PropSet.spacing"/> units along each side of the slab, each of one of the kinds.</summary>
    static PropSet ReadProps(ContentNode n)
    {
        var kinds = n["kinds"].Items(0, MaxNamed).Select(k => new PropKind(k["scale"].Range(10),
            k["parts"].Items(1, MaxParts).Select(p => (Shape(p), p["color"].Color())).ToArray())).ToArray();
        return new PropSet(n["spacing"].Between(0.5f, 100), kinds);
    }

    /// <summary>
    /// For values that do not need their own name; it wraps the reader and passes on to the
    /// overload below.
    /// </summary>
    static Dictionary<string, T> Named<T>(ContentNode n, string what, Func<ContentNode, T> read) => Named(n, what, (value, _) => read(value));

    /// <summary>
    /// ToDictionary calls the reader at once, so errors surface during loading while the document
    /// is still open. It also throws if the same key arrives twice.
    /// </summary>
    static Dictionary<string, T> Named<T>(ContentNode n, string what, Func<ContentNode, string, T> read) =>
        n.Entries(what, MaxNamed).ToDictionary(e => e.name, e => read(e.value, e.name), StringComparer.Ordinal);

    /// <summary>
    /// At least one part is required. A part without "motion" stays Still, and ToArray forces the
    /// reads now instead of leaving a lazy query over the document.
    /// </summary>
    static FigurePart[] Parts(ContentNode list, Dictionary<string, PartTint> shades) =>
        list.Items(1, MaxParts).Select(p => new FigurePart(Shape(p), p.Has("motion") ? p["motion"].Enum<PartMotion>() : PartMotion.Still, Tint(p, shades))).ToArray();

    /// <summary>
    /// These names serve both as the keys looked for in a part and as the list in the error text. A
    /// kind added here also needs its own case in Shape, or it would fall into the last arm and be
    /// read as horns.
    /// </summary>
    static readonly string[] ShapeKinds = { "box", "cone", "crown", "horns" };

    /// <summary>A part's solid: exactly one of the shape kinds, with its measures.</summary>
    static Mesh Shape(ContentNode part)
    {
        // Collects the kinds the part really has: {"box", "cone"} gives two and an empty part
        // gives none, and both are refused. With one left, its name selects the node and the arm
        // below.
        var kinds = ShapeKinds.Where(part.Has).ToArray();
        if (kinds.Length != 1) throw part.Error($"must have exactly one shape of {string.Join(", ", ShapeKinds.Select(k => "\"" + k + "\""))}");
        var s = part[kinds[0]];
        // The discard arm stands for "horns", the only kind left once the other three are ruled
        // out.
        return kinds[0] switch
        {
            "box" => Box(s),
            "cone" => PropMeshes.Cone(s["base"].Point(FigureReach), s["radius"].Positive(FigureReach), s["height"].Positive(FigureReach), s["sides"].Int(3, 64)),
            "crown" => PropMeshes.Crown(s["base"].Point(FigureReach), s["radius"].Positive(FigureReach), s["bandHeight"].Positive(FigureReach),
                s["spikeHeight"].NonNegative(FigureReach), s["points"].Int(3, 64)),
            _ => PropMeshes.Horns(s["foot"].Point(FigureReach), s["width"].Positive(FigureReach), s["height"].Positive(FigureReach)),
        };
    }

    static Mesh Box(ContentNode box)
    {
        var min = box["min"].Point(FigureReach);
        var max = box["max"].Point(FigureReach);
        // A flat box is refused as well: equal coordinates on one axis would give it zero
        // thickness there.
        if (max.X <= min.X || max.Y <= min.Y || max.Z <= min.Z) throw box["max"].Error("must lie above \"min\" on every axis");
        // Converts corners to size and centre: min (-1, 0, -1) and max (1, 2, 1) give size (2, 2,
        // 2) and centre (0, 1, 0).
        return PropMeshes.Box(max - min, (min + max) * 0.5f);
    }

    /// <summary>A shade of the figure's colour by name, or a fixed colour.</summary>
    static PartTint Tint(ContentNode part, Dictionary<string, PartTint> shades)
    {
        bool shade = part.Has("shade"), color = part.Has("color");
        // The flags are equal when both fields are present or both are missing, so one comparison
        // refuses both cases.
        if (shade == color) throw part.Error("must have either a \"shade\" of the figure's colour or a fixed \"color\"");
        return shade ? part["shade"].OneOf(shades, "shade", "\"shades\"") : PartTint.Fixed(part["color"].Color());
    }

    static ParticleStyle ReadParticleStyle(ContentNode n, string name)
    {
        // Read ahead of the initializer because it decides which other fields count. "spin" is
        // read only for Scrap and "text" only for Text; other shapes get 0 and an empty string
        // without looking at those fields. Missing "randomHue" gives null and missing "flash"
        // gives 0.
        var shape = n["shape"].Enum<ParticleShape>();
        return new ParticleStyle
        {
            name = name,
            single = n["single"].Bool(),
            // Seconds, units per second (and per second squared), units.
            lifetime = n["lifetime"].Range(60),
            launchSpeed = n["launchSpeed"].Range(100),
            minUp = n["minUp"].Between(0, 1),
            rise = n["rise"].Between(-100, 100),
            gravity = n["gravity"].Between(-100, 100),
            drag = n["drag"].NonNegative(100),
            size = n["size"].Range(10),
            randomHue = n.Has("randomHue") ? (n["randomHue"]["saturation"].Between(0, 1), n["randomHue"]["value"].Between(0, 1)) : null,
            shape = shape,
            spin = shape == ParticleShape.Scrap ? n["spin"].Between(-100, 100) : 0,
            text = shape == ParticleShape.Text ? n["text"].Text() : "",
            flash = n.Has("flash") ? n["flash"].NonNegative(10) : 0,
        };
    }
}

/// <summary>A kind of prop: the range of sizes it is placed at and its parts, each a solid of one colour.</summary>
sealed record PropKind(ValueRange scale, (Mesh mesh, Color color)[] parts);

/// <summary>The props of a look: one every <paramref name="spacing"/> units along each side of a slab, of the kinds in turn by chance.</summary>
sealed record PropSet(float spacing, PropKind[] kinds);

/// <summary>A world's look: what it puts on the view, and the props beside its slabs.</summary>
sealed record WorldLook(Action<ViewStyle> dress, PropSet props);
