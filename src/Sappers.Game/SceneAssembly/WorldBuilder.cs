using System.Numerics;
using Sappers.Engine;

/// <summary>
/// Puts the play world into the game scene: the camera's placement and its follower, the terrain generator and the
/// level manager with the level templates.
/// </summary>
static class WorldBuilder
{
    public static void Build(Scene scene, GameContent game, SceneObject camera)
    {
        var world = game.World;
        var t = world.tuning;
        PlaceCamera(camera, t.camera, game.CrowdCount.height);

        var terrain = TerrainGenerator(t);
        var raycaster = camera.AddComponent<Raycaster>();
        raycaster.raycasterMask = t.dig.raycasterMask;
        raycaster.holeRadius = t.dig.holeRadius;
        raycaster.terrainGenerator = terrain;
        var dirt = Templates.Particles("Dirt", camera.Node, t.dig.dirt, playOnEnable: false);
        raycaster.dirt = dirt.RequireComponent<ParticleSystem>();
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        manager.terrainGenerator = terrain;
        manager.levelTemplates = world.levelTemplates;
        scene.Add(terrain.SceneObject);
        scene.Add(manager.SceneObject);
    }

    /// <summary>The scene's terrain generator with its chunk template; each level's terrain data sets its layout.</summary>
    public static TerrainGenerator TerrainGenerator(Tuning t)
    {
        var generator = new SceneObject("Terrain").AddComponent<TerrainGenerator>();
        generator.meshGridTemplate = TerrainTemplates.CreateChunkTemplate(t.terrainChunk);
        return generator;
    }

    /// <summary>
    /// The camera looks down the level at a fixed height and pitch; its follower moves it along Z, and sideways only to
    /// keep the front soldier and the crowd's count (<paramref name="countHeight"/> over him) inside the view.
    /// </summary>
    static void PlaceCamera(SceneObject camera, CameraTuning t, float countHeight)
    {
        camera.Node.LocalPosition = new Vector3(t.x, t.height, t.startZ);
        camera.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, t.pitchDegrees * MathF.PI / 180f);
        camera.RequireComponent<Camera>().fieldOfView = t.fieldOfView;
        var follower = camera.AddComponent<CameraController>();
        follower.moveSpeed = t.moveSpeed;
        follower.keepInside = t.keepInside;
        follower.countHeight = countHeight;
    }
}
