/*
 * Keeps a texture with one pixel per terrain tile and stretches it over the slab. Update rewrites
 * the pixels when the terrain's version number differs from the last one seen, and Draw only
 * places the finished texture, so Update has to come first. All of it needs raylib's window to be
 * open, Dispose included, since the texture lives on the GPU.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// The slab's tiles seen from above as a texture, one pixel per tile centre, solid or dug; drawn again only when the
/// terrain has changed.
/// </summary>
public sealed class TerrainPicture : IDisposable
{
    Texture2D texture;
    /// <summary>
    /// Empty until the first texture is loaded; the other methods read its length as the sign that
    /// there is one to draw or unload.
    /// </summary>
    Color[] pixels = [];
    int width, height, version = -1;

    internal void Update(EditorTerrain terrain, EngineColor solid, EngineColor dug)
    {
        if (terrain.Version == version) return;
        version = terrain.Version;
        var g = terrain.Generator;
        int step = g.gridSize - 1;
        // Chunks overlap by one tile: 3 chunks of 11 tiles give 3 * 10 + 1 = 31 pixels, not 33.
        int w = g.xSubdivisions * step + 1, h = g.ySubdivisions * step + 1;
        if (w != width || h != height || pixels.Length == 0)
        {
            // The old texture is released before its handle is overwritten below.
            if (pixels.Length > 0) Raylib.UnloadTexture(texture);
            (width, height, pixels) = (w, h, new Color[w * h]);
            var image = Raylib.GenImageColor(w, h, Color.Blank);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Color solidColor = Gpu.ToRaylib(solid), dugColor = Gpu.ToRaylib(dug);
        for (int i = 0; i < g.xSubdivisions; i++)
            for (int j = 0; j < g.ySubdivisions; j++)
            {
                var map = g.meshGrids[i * g.ySubdivisions + j].map;
                // Rows are flipped because row 0 is the texture's top while Z grows upwards: the
                // tile at j = 0, y = 0 lands in the last row. A shared edge tile is written by
                // both chunks, and the later one stands.
                for (int x = 0; x < g.gridSize; x++)
                    for (int y = 0; y < g.gridSize; y++)
                        pixels[(height - 1 - (j * step + y)) * width + i * step + x] = map[x, y] == 1 ? solidColor : dugColor;
            }
        Raylib.UpdateTexture(texture, pixels);
    }

    /// <summary>Draws the tiles over the ground rectangle from <paramref name="min"/> to <paramref name="max"/> (tile centres at the edges).</summary>
    public void Draw(TopView view, Vector2 min, Vector2 max, float gridScale)
    {
        if (pixels.Length == 0) return;
        // Pixels are centred on tiles, so the target reaches half a tile past the outer centres:
        // 31 pixels at scale 0.5 cover 15.5 units, not 15.
        var half = new Vector2(gridScale * 0.5f);
        var topLeft = view.ToScreen(new Vector2(min.X - half.X, max.Y + half.Y));
        var bottomRight = view.ToScreen(new Vector2(max.X + half.X, min.Y - half.Y));
        var source = new Rectangle(0, 0, width, height);
        var target = new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, Color.White);
    }

    public void Dispose()
    {
        if (pixels.Length > 0) Raylib.UnloadTexture(texture);
    }
}
