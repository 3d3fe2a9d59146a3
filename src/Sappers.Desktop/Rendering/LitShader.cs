using System.Numerics;
using Raylib_cs;
using EngineColor = Sappers.Engine.Color;
using ViewStyle = Sappers.Engine.ViewStyle;

namespace Sappers.Desktop;

/// <summary>What a world draw is, for the shader's extra shading: the terrain's parts are shaded by where they lie.</summary>
public enum Surface { Plain = 0, TerrainTop = 1, TerrainWall = 2, Ground = 3, Figure = 4, Picture = 5, Sign = 6 }

/// <summary>
/// The one shader of the 3D world: instanced (every draw passes one transform per copy, a single mesh passes one),
/// lit by a fixed sun from the normals; a mesh without normals is shaded by its faces, from either side. Everything
/// fades into the haze with distance; the terrain's walls darken toward their foot under a bright lip, and the ground
/// takes the dug floor's colour inside the slab and the outside ground's beyond it, darkened by the shadows of the
/// figures standing on it (see <see cref="GroundShadows"/>).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // The haze's and the wall's factors are linear in the position, so they are worked out per vertex and arrive
    // exact at every pixel; the software renderer pays for every operation done per pixel.
    // A far figure (SURFACE 4) is lit per vertex and each triangle takes its last corner's colour (flat): its faces are
    // flat, so that is the same light, its pixels only take the colour handed to them, and a box's corners are shared.
    // A tiny figure's picture (SURFACE 5) comes lit from its sheet (see FigurePicture) on quads already in the world.
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 viewAxis;
        uniform vec2 hazeRange;   // start, 1 / (end - start)
        uniform vec2 heights;     // the dug floor's height, 1 / (top - floor)
        out vec2 shade;           // haze before clamping, height up the wall (0 at the foot, 1 at the top)
        #if SURFACE == 5
        in vec2 vertexTexCoord;
        out vec2 uv;
        #elif SURFACE == 4
        in vec4 vertexColor;
        uniform vec4 colDiffuse;
        uniform vec3 towardSun;
        uniform float ambient;
        uniform vec4 haze;
        flat out vec3 litColor;
        #else
        out vec3 worldPosition;
        out vec3 worldNormal;
        #endif
        void main()
        {
        #if SURFACE == 5
            vec4 world = vec4(vertexPosition, 1.0);
            uv = vertexTexCoord;
        #else
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #endif
            shade = vec2((dot(world.xyz - eye, viewAxis) - hazeRange.x) * hazeRange.y, (world.y - heights.x) * heights.y);
        #if SURFACE == 5
        #elif SURFACE == 4
            float light = max(dot(normalize(mat3(instanceTransform) * vertexNormal), towardSun), 0.0);
            vec3 lit = vertexColor.rgb * colDiffuse.rgb * (ambient + (1.0 - ambient) * light);
            litColor = mix(lit, haze.rgb, clamp(shade.x, 0.0, 1.0) * haze.a);
        #else
            worldPosition = world.xyz;
            worldNormal = mat3(instanceTransform) * vertexNormal;
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The pixel shading, compiled once per <see cref="Surface"/> (SURFACE is defined first), so no pixel pays for another surface's work.</summary>
    const string FragmentSource = """
        #if SURFACE == 5
        // The sheet's colours are premultiplied by their coverage; a pixel the figure mostly misses is left out.
        in vec2 uv;
        in vec2 shade;
        uniform sampler2D texture0;
        uniform vec4 haze;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, uv);
            if (texel.a < 0.5) discard;
            finalColor = vec4(mix(texel.rgb / texel.a, haze.rgb, clamp(shade.x, 0.0, 1.0) * haze.a), 1.0);
        }
        #elif SURFACE == 4
        flat in vec3 litColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(litColor, colDiffuse.a); }
        #else
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 shade;
        uniform vec4 colDiffuse;
        uniform vec3 towardSun;
        uniform float ambient;
        uniform vec4 haze;        // colour, strength
        uniform vec4 slab;        // x min, z min, x max, z max
        uniform vec3 wallShade;   // light kept at the foot, lip brightness, where the lip starts up the wall (0..1)
        uniform vec3 floorColor;
        uniform vec3 outsideColor;
        #if SURFACE == 3
        uniform sampler2D texture0;   // the light the figures' shadows leave the ground
        uniform vec4 shadowArea;      // x min, z min, 1 / width, 1 / depth
        #endif
        #if SURFACE == 1 || SURFACE == 3
        uniform sampler2D texture1;   // the earth's shading: how near a wall's top edge (r), the grain (a); see WallEdges
        uniform vec4 earthArea;       // x min, z min, 1 / width, 1 / depth
        uniform vec3 earth;           // the grain's strength, the top's brightening, the floor's darkening
        #endif
        out vec4 finalColor;
        void main()
        {
            float light;
            if (dot(worldNormal, worldNormal) < 1e-8)
            {
                // No normals (walls): the face's own normal from the screen-space slopes, lit from either side.
                vec3 face = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
                light = abs(dot(face, towardSun));
            }
            else light = max(dot(normalize(worldNormal), towardSun), 0.0);
            vec3 base = colDiffuse.rgb;
            float lift = 0.0;
        #if SURFACE == 1 || SURFACE == 3
            vec4 shading = texture(texture1, (worldPosition.xz - earthArea.xy) * earthArea.zw);
            base *= 1.0 + earth.x * (shading.a * 2.0 - 1.0);
        #endif
        #if SURFACE == 1
            lift = earth.y * shading.r;
        #elif SURFACE == 3
            vec2 inside = step(slab.xy, worldPosition.xz) * step(worldPosition.xz, slab.zw);
            base *= mix(outsideColor, floorColor, inside.x * inside.y) * (1.0 - earth.z * shading.r);
        #elif SURFACE == 6
            // A sign is lit from within: its colour shows as it is, a touch brighter toward its top.
            light = 1.0;
            lift = 0.12 * clamp(shade.y, 0.0, 1.0);
        #elif SURFACE == 2
            float up = clamp(shade.y, 0.0, 1.0);
            light *= mix(wallShade.x, 1.0, up);
            lift = wallShade.y * step(wallShade.z, up);
        #endif
            vec3 lit = base * (ambient + (1.0 - ambient) * light) + lift;
            finalColor = vec4(mix(lit, haze.rgb, clamp(shade.x, 0.0, 1.0) * haze.a), colDiffuse.a);
        #if SURFACE == 3
            finalColor.rgb *= texture(texture0, (worldPosition.xz - shadowArea.xy) * shadowArea.zw).r;
        #endif
        }
        #endif
        """;

    static readonly int SurfaceCount = Enum.GetValues<Surface>().Length;
    /// <summary>One program per surface, indexed by <see cref="Surface"/>.</summary>
    readonly Shader[] shaders = new Shader[SurfaceCount];
    readonly Material[] materials = new Material[SurfaceCount];
    /// <summary>The view's uniforms, by name, and their locations in each program (-1 where a program compiled one away).</summary>
    static readonly string[] ViewUniforms = { "eye", "viewAxis", "haze", "hazeRange", "slab", "heights", "wallShade", "floorColor", "outsideColor", "shadowArea",
        "earth", "earthArea" };
    readonly int[][] locations = new int[SurfaceCount][];

    /// <summary>The earth's shading (see <see cref="WallEdges"/>): none painted yet is one plain texel.</summary>
    Texture2D earthTexture;
    int earthWidth = 1, earthHeight = 1;

    public LitShader(Vector3 towardSun, float ambient)
    {
        var sun = Vector3.Normalize(towardSun);
        earthTexture = GrayAlpha(new byte[] { 0, 128 }, 1, 1);
        for (int k = 0; k < shaders.Length; k++)
        {
            var defines = "#version 330\n#define SURFACE " + k + "\n";
            var shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The world shader did not compile on this GPU.");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardSun"), &sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), &ambient, ShaderUniformDataType.Float);
            shaders[k] = shader;
            locations[k] = Array.ConvertAll(ViewUniforms, name => Raylib.GetShaderLocation(shader, name));
            materials[k] = Raylib.LoadMaterialDefault();
            materials[k].Shader = shader;
            if (IsEarth(k)) materials[k].Maps[(int)MaterialMapIndex.Metalness].Texture = earthTexture;
        }
        SetView(Vector3.Zero, Vector3.UnitZ, null, default, default, default);
    }

    /// <summary>The surfaces grained and shaded by the walls: the earth's top and the ground under it.</summary>
    static bool IsEarth(int surface) => (Surface)surface is Surface.TerrainTop or Surface.Ground;

    static Texture2D GrayAlpha(byte[] texels, int width, int height)
    {
        fixed (byte* data = texels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>The earth's shading painted anew (see <see cref="WallEdges"/>); the shader samples it from the next draw on.</summary>
    public void SetEarthShading(WallEdges shading)
    {
        if (shading.Width != earthWidth || shading.Height != earthHeight)
        {
            Raylib.UnloadTexture(earthTexture);
            earthTexture = GrayAlpha(shading.Texels, shading.Width, shading.Height);
            (earthWidth, earthHeight) = (shading.Width, shading.Height);
            for (int k = 0; k < materials.Length; k++)
                if (IsEarth(k)) materials[k].Maps[(int)MaterialMapIndex.Metalness].Texture = earthTexture;
        }
        else fixed (byte* data = shading.Texels) Raylib.UpdateTexture(earthTexture, data);
    }

    /// <summary>
    /// This frame's eye and the way it looks, and the terrain: the slab's extent on the ground (x min, z min, x max,
    /// z max) and the heights of the dug floor and the top, and the ground the shadows' picture covers (see
    /// <see cref="GroundShadows.Area"/>). Without a style there is no haze and no terrain shading.
    /// </summary>
    public void SetView(Vector3 eye, Vector3 viewAxis, ViewStyle? style, Vector4 slab, Vector2 heights, Vector4 shadowArea, Vector4 earthArea = default)
    {
        // Without a picture painted the earth's shading is off, not taken from a stray texel.
        var earth = style == null || earthArea == Vector4.Zero ? Vector3.Zero : new Vector3(style.grainStrength, style.edgeLight, style.edgeShadow);
        var haze = style == null ? Vector4.Zero : new Vector4(style.skyHorizon.r, style.skyHorizon.g, style.skyHorizon.b, style.hazeStrength);
        var range = style == null ? Vector2.Zero : new Vector2(style.hazeStart, 1f / MathF.Max(1e-3f, style.hazeEnd - style.hazeStart));
        float wallHeight = MathF.Max(1e-3f, heights.Y - heights.X);
        var wall = style == null ? new Vector3(1, 0, 2) : new Vector3(style.wallFoot, style.lipBrightness, 1 - style.lipWidth / wallHeight);
        var floorAndTop = new Vector2(heights.X, 1f / wallHeight);
        var floor = style == null ? Vector3.One : Rgb(style.dugFloor);
        var outside = style == null ? Vector3.One : Rgb(style.outsideGround);
        for (int k = 0; k < shaders.Length; k++)
        {
            var at = locations[k];
            Set(k, at[0], &eye, ShaderUniformDataType.Vec3);
            Set(k, at[1], &viewAxis, ShaderUniformDataType.Vec3);
            Set(k, at[2], &haze, ShaderUniformDataType.Vec4);
            Set(k, at[3], &range, ShaderUniformDataType.Vec2);
            Set(k, at[4], &slab, ShaderUniformDataType.Vec4);
            Set(k, at[5], &floorAndTop, ShaderUniformDataType.Vec2);
            Set(k, at[6], &wall, ShaderUniformDataType.Vec3);
            Set(k, at[7], &floor, ShaderUniformDataType.Vec3);
            Set(k, at[8], &outside, ShaderUniformDataType.Vec3);
            Set(k, at[9], &shadowArea, ShaderUniformDataType.Vec4);
            Set(k, at[10], &earth, ShaderUniformDataType.Vec3);
            Set(k, at[11], &earthArea, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>The light the figures' shadows leave the ground (see <see cref="GroundShadows"/>); one not made yet (id 0) leaves the ground's white default, all light.</summary>
    public void SetGroundShadows(Texture2D light)
    {
        if (light.Id != 0) materials[(int)Surface.Ground].Maps[(int)MaterialMapIndex.Albedo].Texture = light;
    }

    /// <summary>Sets a uniform of program <paramref name="k"/>; one its surface does not use was compiled away and is skipped.</summary>
    void Set(int k, int location, void* value, ShaderUniformDataType type)
    {
        if (location >= 0) Raylib.SetShaderValue(shaders[k], location, value, type);
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    /// <summary>Draws every part of <paramref name="mesh"/> once per transform (raylib layout, see <see cref="Gpu.ToRaylib"/>).</summary>
    public void Draw(GpuMeshes.Entry mesh, EngineColor color, Matrix4x4[] transforms, int count, Surface surface = Surface.Plain)
    {
        if (count == 0 || mesh.PartCount == 0) return;
        ref var material = ref materials[(int)surface];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Gpu.ToRaylib(color);
        if (!mesh.HasNormals) Rlgl.DisableBackfaceCulling();
        for (int p = 0; p < mesh.PartCount; p++) Raylib.DrawMeshInstanced(mesh.Part(p), material, transforms, count);
        if (!mesh.HasNormals) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws <paramref name="count"/> far figures of one merged mesh (its colours in its vertices, see
    /// <see cref="FarFigure"/>) at the given placements (raylib layout), with the figure shading.
    /// </summary>
    public void DrawFigures(Mesh mesh, Matrix4x4[] transforms, int count)
    {
        if (count == 0) return;
        ref var material = ref materials[(int)Surface.Figure];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
    }

    /// <summary>Draws the tiny figures' pictures written into <paramref name="quads"/>, each showing its part of <paramref name="sheet"/>.</summary>
    public void DrawPictures(QuadBatch quads, Texture2D sheet)
    {
        ref var material = ref materials[(int)Surface.Picture];
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = sheet;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        quads.Draw(material);
    }

    public void Dispose()
    {
        // The materials' shaders are ours; unloading a material would also unload raylib's default texture.
        foreach (var shader in shaders) Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(earthTexture);
    }
}

/// <summary>Conversions between the engine's numbers and raylib's.</summary>
public static class Gpu
{
    /// <summary>Raylib keeps matrices transposed against System.Numerics (translation in M14, M24, M34).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Color ToRaylib(EngineColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a * alpha, 0, 1) * 255 + 0.5f));
}
