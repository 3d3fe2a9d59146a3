namespace Sappers.Engine;

/// <summary>
/// The cells of a square 2-D grid that a ray crosses, in order (a digital differential analyser): cell (u, v) spans
/// [origin + u·size, origin + (u + 1)·size) on each axis. The ray is given by its projection on the two axes.
/// </summary>
struct GridWalk
{
    public int u, v;
    float nextU, nextV;
    readonly float deltaU, deltaV;
    readonly int stepU, stepV;

    /// <param name="enter">ray parameter at <paramref name="startU"/>, <paramref name="startV"/>, a point in cell (u, v)</param>
    public GridWalk(int u, int v, float startU, float startV, float dirU, float dirV, float enter, float originU, float originV, float size)
    {
        this.u = u;
        this.v = v;
        stepU = dirU > 0 ? 1 : -1;
        stepV = dirV > 0 ? 1 : -1;
        nextU = Crossing(enter, originU + (u + (dirU > 0 ? 1 : 0)) * size - startU, dirU);
        nextV = Crossing(enter, originV + (v + (dirV > 0 ? 1 : 0)) * size - startV, dirV);
        deltaU = MathF.Abs(dirU) < 1e-12f ? float.PositiveInfinity : size / MathF.Abs(dirU);
        deltaV = MathF.Abs(dirV) < 1e-12f ? float.PositiveInfinity : size / MathF.Abs(dirV);
    }

    static float Crossing(float enter, float distance, float dir) => MathF.Abs(dir) < 1e-12f ? float.PositiveInfinity : enter + distance / dir;

    /// <summary>Ray parameter where the ray leaves the current cell.</summary>
    public readonly float CellExit => MathF.Min(nextU, nextV);

    public void Advance()
    {
        if (nextU < nextV) { u += stepU; nextU += deltaU; }
        else { v += stepV; nextV += deltaV; }
    }
}
