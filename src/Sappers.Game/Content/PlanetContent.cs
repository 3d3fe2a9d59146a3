using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// content/kit/planet.json: the planet scene's planet and the ranges its sliders reshape it in, the sphere spawner and
/// the pull toward the planet, the pegs the spheres fall through (a <see cref="HolesParent"/>'s children) and the camera.
/// </summary>
sealed record PlanetContent(PlanetShape planet, Color planetColor, PlanetSliders sliders, SpawnerContent spawner, CensusContent census, HolesContent holes,
    PlanetCameraContent camera)
{
    public const string FileName = "planet.json";
    public const int Version = 1;
    public const float Reach = 100;

    public static PlanetContent Read(string kitDirectory)
    {
        var path = Path.Combine(kitDirectory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var planet = root["planet"];
        var content = new PlanetContent(PlanetShape.Read(planet), planet["color"].Color(), PlanetSliders.Read(root["sliders"]),
            SpawnerContent.Read(root["spawner"]), CensusContent.Read(root["census"]), HolesContent.Read(root["holes"]), PlanetCameraContent.Read(root["camera"]));
        content.sliders.Check(content.planet, root["sliders"]);
        return content;
    }

    /// <summary>A point [x, y] in the planet's plane, within <see cref="Reach"/> of its centre.</summary>
    public static Vector2 PlanePoint(ContentNode n)
    {
        if (n.Length != 2) throw n.Error("must be a point [x, y]");
        return new Vector2(n.At(0).Between(-Reach, Reach), n.At(1).Between(-Reach, Reach));
    }
}

/// <summary>The values of <see cref="Planet"/> that shape its rim.</summary>
sealed record PlanetShape(int resolution, float radius, float noiseMagnitude, float noiseStep, float noiseXOffset, float noiseYOffset)
{
    public static PlanetShape Read(ContentNode n) =>
        new(n["resolution"].Int(Planet.MinResolution, Planet.MaxResolution), n["radius"].Positive(PlanetContent.Reach),
            n["noiseMagnitude"].NonNegative(PlanetContent.Reach), n["noiseStep"].Between(-100, 100),
            n["noiseXOffset"].Between(-1000, 1000), n["noiseYOffset"].Between(-1000, 1000));
}

/// <summary>Where a control of the scene reaches, and how far one press of its buttons moves it.</summary>
sealed record SliderRange(float min, float max, float step)
{
    public static SliderRange Read(ContentNode n, float lowest, float highest)
    {
        var range = new SliderRange(n["min"].Between(lowest, highest), n["max"].Between(lowest, highest), n["step"].Positive(highest));
        return range.max > range.min ? range : throw n["max"].Error("must be above min");
    }

    public bool Holds(float v) => v >= min && v <= max;
}

/// <summary>What the three sliders of the scene reach: the planet's radius, its noise and its resolution.</summary>
sealed record PlanetSliders(SliderRange radius, SliderRange noiseMagnitude, SliderRange resolution)
{
    public static PlanetSliders Read(ContentNode n) =>
        new(SliderRange.Read(n["radius"], 0.1f, PlanetContent.Reach), SliderRange.Read(n["noiseMagnitude"], 0, PlanetContent.Reach),
            SliderRange.Read(n["resolution"], Planet.MinResolution, Planet.MaxResolution));

    /// <summary>The planet starts where its sliders can reach.</summary>
    public void Check(PlanetShape start, ContentNode n)
    {
        if (!radius.Holds(start.radius)) throw n["radius"].Error("must hold the planet's starting radius");
        if (!noiseMagnitude.Holds(start.noiseMagnitude)) throw n["noiseMagnitude"].Error("must hold the planet's starting noiseMagnitude");
        if (!resolution.Holds(start.resolution)) throw n["resolution"].Error("must hold the planet's starting resolution");
    }
}

/// <summary>Where the spheres appear and how often, their size and mass, and how hard the planet pulls them.</summary>
sealed record SpawnerContent(Vector2 at, float timer, float sphereRadius, float mass, float gravity)
{
    public static SpawnerContent Read(ContentNode n) =>
        new(PlanetContent.PlanePoint(n["at"]), n["timer"].Between(0.05f, 60), n["sphereRadius"].Positive(10), n["mass"].Positive(1000),
            n["gravity"].Positive(1000));
}

/// <summary>How many spheres stay (the oldest goes beyond that), and when one counts as resting on the rim.</summary>
sealed record CensusContent(int maxSpheres, float restingSpeed, float restingGap)
{
    public static CensusContent Read(ContentNode n) => new(n["maxSpheres"].Int(1, 500), n["restingSpeed"].Positive(10), n["restingGap"].Positive(10));
}

sealed record PegContent(Vector2 at, float radius)
{
    public static PegContent Read(ContentNode n) => new(PlanetContent.PlanePoint(n["at"]), n["radius"].Positive(10));
}

/// <summary>The pegs: solid spheres the falling spheres bounce off, outlined by their <see cref="HolesParent"/>.</summary>
sealed record HolesContent(bool drawGizmos, Color color, PegContent[] pegs)
{
    public static HolesContent Read(ContentNode n) =>
        new(n["drawGizmos"].Bool(), n["color"].Color(), n["pegs"].Items(0, 64).Select(PegContent.Read).ToArray());
}

/// <summary>The camera in front of the planet's plane, looking along +Z at the height given.</summary>
sealed record PlanetCameraContent(float distance, float height, float fieldOfView, Color background)
{
    public static PlanetCameraContent Read(ContentNode n) =>
        new(n["distance"].Positive(1000), n["height"].Between(-PlanetContent.Reach, PlanetContent.Reach), n["fieldOfView"].Between(1, 179), n["background"].Color());
}
