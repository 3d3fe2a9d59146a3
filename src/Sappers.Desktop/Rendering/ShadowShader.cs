using System.Numerics;
using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>
/// Soft round shadows at the feet of figures off the ground (those on it are painted into the ground's shading, see
/// <see cref="GroundShadows"/>): one flat square per figure, all in one <see cref="QuadBatch"/>, shaded as a disc that
/// fades out to its edge (the quad's texture coordinates run -1..1 across it). They darken what is under them and hide
/// nothing, so they write no depth.
/// </summary>
public sealed unsafe class ShadowShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 local;
        void main()
        {
            local = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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

    /// <summary>The texture corners a shadow's quad takes: its middle is (0, 0), its edge 1 away.</summary>
    public static readonly Vector2 CornerTopLeft = new(-1, -1), CornerBottomRight = new(1, 1);

    readonly Shader shader;
    Material material;

    public ShadowShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The shadow shader did not compile on this GPU.");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Draws the shadows written into <paramref name="squares"/> at <paramref name="opacity"/>.</summary>
    public void Draw(QuadBatch squares, float opacity)
    {
        if (squares.Count == 0 || opacity <= 0) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(opacity, 0, 1) * 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        squares.Draw(material);
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
