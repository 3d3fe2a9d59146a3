using System.Numerics;
using Raylib_cs;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// The one shader of the 3D world: instanced (every draw passes one transform per copy, a single mesh passes one),
/// lit by a fixed sun from the normals; a mesh without normals is shaded by its faces, from either side.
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
            finalColor = vec4(colDiffuse.rgb * (ambient + (1.0 - ambient) * light), colDiffuse.a);
        }
        """;

    readonly Shader shader;
    Material material;

    public LitShader(Vector3 towardSun, float ambient)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The world shader did not compile on this GPU.");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var sun = Vector3.Normalize(towardSun);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardSun"), &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), &ambient, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Draws every part of <paramref name="mesh"/> once per transform (raylib layout, see <see cref="Gpu.ToRaylib"/>).</summary>
    public void Draw(GpuMeshes.Entry mesh, EngineColor color, Matrix4x4[] transforms, int count)
    {
        if (count == 0 || mesh.PartCount == 0) return;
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
