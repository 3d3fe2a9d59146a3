using System.Numerics;
using Raylib_cs;
using EngineMesh = Sappers.Engine.Mesh;

namespace Sappers.Desktop;

/// <summary>
/// Soft round shadows on the ground: one flat square per figure, all in one instanced draw, shaded as an ellipse that
/// fades out to its edge. They darken what is under them and hide nothing, so they write no depth.
/// </summary>
public sealed unsafe class ShadowShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        void main()
        {
            local = vertexPosition.xz;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 local;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float fade = 1.0 - smoothstep(0.35, 1.0, length(local));
            finalColor = vec4(0.0, 0.0, 0.0, colDiffuse.a * fade);
        }
        """;

    /// <summary>The unit square on the ground (-1..1 in X and Z) each shadow is drawn on.</summary>
    public static readonly EngineMesh Square = MakeSquare();

    readonly Shader shader;
    Material material;

    public ShadowShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The shadow shader did not compile on this GPU.");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    static EngineMesh MakeSquare()
    {
        var mesh = new EngineMesh { name = "Shadow" };
        mesh.SetGeometry(new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) }, new[] { 0, 1, 2, 0, 2, 3 }, recalculateNormals: false);
        return mesh;
    }

    /// <summary>Draws <paramref name="count"/> shadows of <paramref name="opacity"/> at the given placements (raylib layout).</summary>
    public void Draw(GpuMeshes.Entry square, float opacity, Matrix4x4[] transforms, int count)
    {
        if (count == 0 || opacity <= 0) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(opacity, 0, 1) * 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int p = 0; p < square.PartCount; p++) Raylib.DrawMeshInstanced(square.Part(p), material, transforms, count);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
