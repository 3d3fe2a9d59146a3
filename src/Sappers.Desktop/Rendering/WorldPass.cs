using System.Numerics;
using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>Switches raylib from its 2D screen drawing to a 3D projection and back, flushing what was batched before.</summary>
public readonly struct WorldPass : IDisposable
{
    readonly Matrix4x4 screenProjection, screenModelView;

    public WorldPass(in WorldProjection projection)
    {
        Rlgl.DrawRenderBatchActive();
        screenProjection = Rlgl.GetMatrixProjection();
        screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Gpu.ToRaylib(projection.Projection));
        Rlgl.SetMatrixModelView(Gpu.ToRaylib(projection.View));
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        Rlgl.DisableDepthTest();
    }
}
