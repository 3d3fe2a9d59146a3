using System.Numerics;
using Raylib_cs;
using EngineColor = Sappers.Engine.Color;
using ViewStyle = Sappers.Engine.ViewStyle;

namespace Sappers.Desktop;

/// <summary>What a world draw is, for the shader's extra shading: the terrain's parts are shaded by where they lie.</summary>
public enum Surface { Plain = 0, TerrainTop = 1, TerrainWall = 2, Ground = 3 }

/// <summary>
/// The one shader of the 3D world: instanced (every draw passes one transform per copy, a single mesh passes one),
/// lit by a fixed sun from the normals; a mesh without normals is shaded by its faces, from either side. Everything
/// fades into the haze with distance; the terrain's walls darken toward their foot under a bright lip, and the ground
/// takes the dug floor's colour inside the slab and the outside ground's beyond it.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 towardSun;
        uniform float ambient;
        uniform int surface;
        uniform vec3 eye;
        uniform vec4 haze;        // colour, strength
        uniform vec2 hazeRange;   // start, end
        uniform vec4 slab;        // x min, z min, x max, z max
        uniform vec2 heights;     // the dug floor's height, the top's height
        uniform vec3 wallShade;   // light kept at the foot, lip brightness, lip width
        uniform vec3 floorColor;
        uniform vec3 outsideColor;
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
            if (surface == 3)
            {
                bool inside = worldPosition.x > slab.x && worldPosition.x < slab.z && worldPosition.z > slab.y && worldPosition.z < slab.w;
                base *= inside ? floorColor : outsideColor;
            }
            else if (surface == 2)
            {
                float up = clamp((worldPosition.y - heights.x) / max(heights.y - heights.x, 1e-3), 0.0, 1.0);
                light *= mix(wallShade.x, 1.0, up);
                if (worldPosition.y > heights.y - wallShade.z) lift = wallShade.y;
            }
            vec3 lit = base * (ambient + (1.0 - ambient) * light) + lift;
            float far = smoothstep(hazeRange.x, hazeRange.y, distance(worldPosition, eye)) * haze.a;
            finalColor = vec4(mix(lit, haze.rgb, far), colDiffuse.a);
        }
        """;

    readonly Shader shader;
    readonly int surfaceLoc, eyeLoc, hazeLoc, hazeRangeLoc, slabLoc, heightsLoc, wallShadeLoc, floorLoc, outsideLoc;
    Material material;
    Surface current = (Surface)(-1);

    public LitShader(Vector3 towardSun, float ambient)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The world shader did not compile on this GPU.");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var sun = Vector3.Normalize(towardSun);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardSun"), &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), &ambient, ShaderUniformDataType.Float);
        surfaceLoc = Raylib.GetShaderLocation(shader, "surface");
        eyeLoc = Raylib.GetShaderLocation(shader, "eye");
        hazeLoc = Raylib.GetShaderLocation(shader, "haze");
        hazeRangeLoc = Raylib.GetShaderLocation(shader, "hazeRange");
        slabLoc = Raylib.GetShaderLocation(shader, "slab");
        heightsLoc = Raylib.GetShaderLocation(shader, "heights");
        wallShadeLoc = Raylib.GetShaderLocation(shader, "wallShade");
        floorLoc = Raylib.GetShaderLocation(shader, "floorColor");
        outsideLoc = Raylib.GetShaderLocation(shader, "outsideColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        SetView(Vector3.Zero, null, default, default);
    }

    /// <summary>
    /// This frame's eye, look and terrain: the slab's extent on the ground (x min, z min, x max, z max) and the heights
    /// of the dug floor and the top. Without a style there is no haze and no terrain shading.
    /// </summary>
    public void SetView(Vector3 eye, ViewStyle? style, Vector4 slab, Vector2 heights)
    {
        var haze = style == null ? Vector4.Zero : new Vector4(style.skyHorizon.r, style.skyHorizon.g, style.skyHorizon.b, style.hazeStrength);
        var range = style == null ? new Vector2(1e6f, 2e6f) : new Vector2(style.hazeStart, style.hazeEnd);
        var wall = style == null ? new Vector3(1, 0, 0) : new Vector3(style.wallFoot, style.lipBrightness, style.lipWidth);
        var floor = style == null ? Vector3.One : Rgb(style.dugFloor);
        var outside = style == null ? Vector3.One : Rgb(style.outsideGround);
        Raylib.SetShaderValue(shader, eyeLoc, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, hazeLoc, &haze, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, hazeRangeLoc, &range, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, slabLoc, &slab, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, heightsLoc, &heights, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, wallShadeLoc, &wall, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, floorLoc, &floor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, outsideLoc, &outside, ShaderUniformDataType.Vec3);
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    /// <summary>Draws every part of <paramref name="mesh"/> once per transform (raylib layout, see <see cref="Gpu.ToRaylib"/>).</summary>
    public void Draw(GpuMeshes.Entry mesh, EngineColor color, Matrix4x4[] transforms, int count, Surface surface = Surface.Plain)
    {
        if (count == 0 || mesh.PartCount == 0) return;
        if (surface != current)
        {
            current = surface;
            int value = (int)surface;
            Raylib.SetShaderValue(shader, surfaceLoc, &value, ShaderUniformDataType.Int);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Gpu.ToRaylib(color);
        if (!mesh.HasNormals) Rlgl.DisableBackfaceCulling();
        for (int p = 0; p < mesh.PartCount; p++) Raylib.DrawMeshInstanced(mesh.Part(p), material, transforms, count);
        if (!mesh.HasNormals) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // The material's shader is ours; unloading the material would also unload raylib's default texture.
        Raylib.UnloadShader(shader);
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
