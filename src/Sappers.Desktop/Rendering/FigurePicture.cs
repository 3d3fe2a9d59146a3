using System.Numerics;

namespace Sappers.Desktop;

/// <summary>
/// A look as it is drawn when it is tiny on screen: pictures of its far figure at rest, baked on the CPU into one
/// sheet, a column for each turn of the figure against the line of sight and a row for each height the line of sight
/// comes down from. A tiny figure is then one quad facing the eye with the nearest picture on it: two triangles
/// instead of a few dozen, which is what the software renderer pays for. Each quad covers only its picture's own
/// bounds in the cell, since every pixel it covers is shaded, the empty ones too. The light is baked in for the camera's
/// heading (<see cref="CameraYaw"/>); a camera that turns away from it needs the sheet baked again.
/// </summary>
public sealed class FigurePicture
{
    /// <summary>Samples per texel along each side: the pictures' edges are smoothed by this much.</summary>
    const int Supersampling = 2;
    /// <summary>The sheet's cells reach a little beyond the figure, so that a coarse mipmap does not bleed into a neighbour.</summary>
    const float CellMargin = 1.05f;

    /// <summary>How many turns (columns) and heights of the line of sight (rows) a sheet holds, and each cell's side in pixels.</summary>
    public readonly record struct Layout(int yaws, int elevations, int cellPixels)
    {
        public int Width => yaws * cellPixels;
        public int Height => elevations * cellPixels;

        /// <summary>The turn of column <paramref name="column"/>, radians: the figure's heading less the line of sight's.</summary>
        public float YawOf(int column) => column * MathF.Tau / yaws;

        /// <summary>How steeply row <paramref name="row"/>'s line of sight comes down, radians (0: level, π/2: from straight above).</summary>
        public float ElevationOf(int row) => (row + 0.5f) * (MathF.PI / 2) / elevations;

        /// <summary>The cell nearest a figure turned by <paramref name="yaw"/> against a line of sight coming down at <paramref name="elevation"/> (radians).</summary>
        public (int column, int row) CellFor(float yaw, float elevation)
        {
            int column = (int)MathF.Round(yaw / (MathF.Tau / yaws)) % yaws;
            if (column < 0) column += yaws;
            int row = Math.Clamp((int)MathF.Floor(elevation / (MathF.PI / 2) * elevations), 0, elevations - 1);
            return (column, row);
        }

    }

    /// <summary>The pixels of a cell its picture covers: left and top inclusive, right and bottom exclusive, from the cell's top left.</summary>
    public readonly record struct Bounds(int left, int top, int right, int bottom);

    public Layout Sheet { get; }
    /// <summary>The heading of the camera the light was baked for, radians.</summary>
    public float CameraYaw { get; }
    /// <summary>The point of the figure the pictures are centred on, in the figure's space, and their half side there.</summary>
    public Vector3 Centre { get; }
    public float Radius { get; }
    /// <summary>The sheet, row by row from the top, four bytes a pixel, the colour premultiplied by its coverage.</summary>
    public byte[] Rgba { get; }
    /// <summary>Each cell's picture bounds, row by row.</summary>
    readonly Bounds[] bounds;

    /// <summary>
    /// Bakes <paramref name="figure"/> (its merged far mesh at rest, see <see cref="FarFigure.Merge"/>) into every cell of
    /// <paramref name="sheet"/>, lit by the sun (<paramref name="towardSun"/>, <paramref name="ambient"/>) as the world
    /// shader lights a far figure, for a camera heading <paramref name="cameraYaw"/>.
    /// </summary>
    public FigurePicture(FarFigure.Geometry figure, Layout sheet, float cameraYaw, Vector3 towardSun, float ambient)
    {
        Sheet = sheet;
        CameraYaw = cameraYaw;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in figure.positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Centre = figure.positions.Length == 0 ? Vector3.Zero : (min + max) / 2;
        float reach = 0;
        foreach (var p in figure.positions) reach = MathF.Max(reach, Vector3.Distance(p, Centre));
        Radius = MathF.Max(reach, 1e-3f) * CellMargin;
        Rgba = new byte[sheet.Width * sheet.Height * 4];
        bounds = new Bounds[sheet.yaws * sheet.elevations];
        var sun = Vector3.Normalize(towardSun);
        var centre = Centre;
        float radius = Radius;
        // A sheet is baked the first time its look is tiny on screen, in the middle of a frame: its rows, each
        // written to its own part of the sheet, are baked side by side.
        Parallel.For(0, sheet.elevations, row =>
        {
            var cell = new CellRaster(sheet.cellPixels * Supersampling);
            for (int column = 0; column < sheet.yaws; column++)
            {
                var sight = Sight(cameraYaw, sheet.ElevationOf(row));
                var turn = Matrix4x4.CreateRotationY(cameraYaw + sheet.YawOf(column));
                cell.Draw(figure, turn, Vector3.Transform(centre, turn), radius, sight, sun, ambient);
                cell.Resolve(Rgba, sheet.Width, column * sheet.cellPixels, row * sheet.cellPixels, Supersampling);
                bounds[row * sheet.yaws + column] = Covered(column, row);
            }
        });
    }

    /// <summary>The bounds of a cell's picture: the pixels with any coverage (none: an empty box at the cell's corner).</summary>
    Bounds Covered(int column, int row)
    {
        int size = Sheet.cellPixels, left = size, top = size, right = 0, bottom = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (Rgba[((row * size + y) * Sheet.Width + column * size + x) * 4 + 3] == 0) continue;
                (left, top) = (Math.Min(left, x), Math.Min(top, y));
                (right, bottom) = (Math.Max(right, x + 1), Math.Max(bottom, y + 1));
            }
        return right == 0 ? default : new Bounds(left, top, right, bottom);
    }

    public Bounds PictureBounds(int column, int row) => bounds[row * Sheet.yaws + column];

    /// <summary>Whether this sheet serves <paramref name="layout"/> for a camera heading <paramref name="cameraYaw"/>: nearer the heading it was lit for than any other of its columns' turns.</summary>
    public bool Suits(Layout layout, float cameraYaw) =>
        layout == Sheet && MathF.Abs(MathF.IEEERemainder(cameraYaw - CameraYaw, MathF.Tau)) <= MathF.PI / layout.yaws;

    /// <summary>The line of sight heading <paramref name="yaw"/> and coming down at <paramref name="elevation"/> (radians).</summary>
    public static Vector3 Sight(float yaw, float elevation) =>
        new(MathF.Sin(yaw) * MathF.Cos(elevation), -MathF.Sin(elevation), MathF.Cos(yaw) * MathF.Cos(elevation));

    /// <summary>The heading of a direction on the ground, radians: 0 along +Z, π/2 along +X.</summary>
    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z);

    /// <summary>
    /// The picture plane's right and up for a line of sight <paramref name="sight"/> (unit): right level, as a figure's
    /// width is, and up toward the sky. The world is left-handed: right = up × forward.
    /// </summary>
    public static (Vector3 right, Vector3 up) Axes(Vector3 sight)
    {
        var level = Vector3.Cross(Vector3.UnitY, sight);
        // Straight down there is no level right of the sight's own; any level one will do.
        var right = level.LengthSquared() > 1e-8f ? Vector3.Normalize(level) : Vector3.UnitX;
        return (right, Vector3.Cross(sight, right));
    }

    /// <summary>
    /// Where a figure placed at <paramref name="world"/> seen from <paramref name="eye"/> is drawn: the quad's middle and
    /// the half vectors along its right and up (scaled by the figure's own width and height), and the part of the sheet
    /// it shows, top left and bottom right (the sheet's first row of pixels is its top).
    /// </summary>
    public (Vector3 middle, Vector3 halfRight, Vector3 halfUp, Vector2 uvTopLeft, Vector2 uvBottomRight) Place(in Matrix4x4 world, Vector3 eye)
    {
        var middle = Vector3.Transform(Centre, world);
        var toward = middle - eye;
        float distance = toward.Length();
        var sight = distance > 1e-6f ? toward / distance : Vector3.UnitZ;
        var (right, up) = Axes(sight);
        var heading = new Vector3(world.M31, 0, world.M33);
        float yaw = Heading(heading) - Heading(sight);
        float elevation = MathF.Asin(Math.Clamp(-sight.Y, -1f, 1f));
        var (column, row) = Sheet.CellFor(yaw, elevation);
        var b = PictureBounds(column, row);
        float across = new Vector3(world.M11, world.M12, world.M13).Length(), tall = new Vector3(world.M21, world.M22, world.M23).Length();
        // The cell spans -Radius..Radius both ways around the middle; the picture's bounds are a part of it.
        float texel = 2 * Radius / Sheet.cellPixels;
        float x0 = b.left * texel - Radius, x1 = b.right * texel - Radius, y0 = Radius - b.bottom * texel, y1 = Radius - b.top * texel;
        var centre = middle + right * ((x0 + x1) * 0.5f * across) + up * ((y0 + y1) * 0.5f * tall);
        int size = Sheet.cellPixels;
        var sheetSize = new Vector2(Sheet.Width, Sheet.Height);
        var uvTopLeft = new Vector2(column * size + b.left, row * size + b.top) / sheetSize;
        var uvBottomRight = new Vector2(column * size + b.right, row * size + b.bottom) / sheetSize;
        return (centre, right * ((x1 - x0) * 0.5f * across), up * ((y1 - y0) * 0.5f * tall), uvTopLeft, uvBottomRight);
    }

    /// <summary>One cell, drawn at the supersampled size: a depth test and each triangle's lit colour, then averaged down.</summary>
    sealed class CellRaster(int size)
    {
        readonly float[] depth = new float[size * size];
        readonly Vector3[] colour = new Vector3[size * size];

        public void Draw(FarFigure.Geometry figure, in Matrix4x4 turn, Vector3 centre, float radius, Vector3 sight, Vector3 sun, float ambient)
        {
            Array.Fill(depth, float.PositiveInfinity);
            var (right, up) = Axes(sight);
            float scale = size / (2 * radius);
            var g = figure;
            Span<Vector3> at = stackalloc Vector3[3];
            for (int t = 0; t < g.indices.Length; t += 3)
            {
                // Each triangle's last corner carries its face's normal (the far mesh is shaded flat by it).
                var normal = Vector3.TransformNormal(g.normals[g.indices[t + 2]], turn);
                if (Vector3.Dot(normal, sight) >= 0) continue;
                for (int c = 0; c < 3; c++)
                {
                    var p = Vector3.Transform(g.positions[g.indices[t + c]], turn) - centre;
                    // Pixels from the cell's top left; depth along the sight.
                    at[c] = new Vector3((Vector3.Dot(p, right) + radius) * scale, (radius - Vector3.Dot(p, up)) * scale, Vector3.Dot(p, sight));
                }
                var tint = g.colors[g.indices[t + 2]];
                float light = ambient + (1 - ambient) * MathF.Max(Vector3.Dot(Vector3.Normalize(normal), sun), 0);
                Fill(at[0], at[1], at[2], new Vector3(tint.R, tint.G, tint.B) * (light / 255f));
            }
        }

        /// <summary>Every sample whose centre lies in the triangle and in front of what is there takes its colour.</summary>
        void Fill(Vector3 a, Vector3 b, Vector3 c, Vector3 lit)
        {
            float area = Edge(a, b, c.X, c.Y);
            if (MathF.Abs(area) < 1e-9f) return;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float wa = Edge(b, c, px, py) / area, wb = Edge(c, a, px, py) / area, wc = 1 - wa - wb;
                    if (wa < 0 || wb < 0 || wc < 0) continue;
                    float z = wa * a.Z + wb * b.Z + wc * c.Z;
                    int i = y * size + x;
                    if (z >= depth[i]) continue;
                    depth[i] = z;
                    colour[i] = lit;
                }
        }

        static float Edge(Vector3 from, Vector3 to, float x, float y) => (to.X - from.X) * (y - from.Y) - (to.Y - from.Y) * (x - from.X);

        /// <summary>Averages each <paramref name="samples"/> × <paramref name="samples"/> block into a texel of <paramref name="rgba"/> at (<paramref name="left"/>, <paramref name="top"/>).</summary>
        public void Resolve(byte[] rgba, int stride, int left, int top, int samples)
        {
            int texels = size / samples;
            float share = 1f / (samples * samples);
            for (int ty = 0; ty < texels; ty++)
                for (int tx = 0; tx < texels; tx++)
                {
                    var sum = Vector3.Zero;
                    int covered = 0;
                    for (int sy = 0; sy < samples; sy++)
                        for (int sx = 0; sx < samples; sx++)
                        {
                            int i = (ty * samples + sy) * size + tx * samples + sx;
                            if (float.IsPositiveInfinity(depth[i])) continue;
                            sum += colour[i];
                            covered++;
                        }
                    int o = ((top + ty) * stride + left + tx) * 4;
                    var c = Vector3.Clamp(sum * share, Vector3.Zero, Vector3.One) * 255f;
                    rgba[o] = (byte)(c.X + 0.5f);
                    rgba[o + 1] = (byte)(c.Y + 0.5f);
                    rgba[o + 2] = (byte)(c.Z + 0.5f);
                    rgba[o + 3] = (byte)(covered * share * 255f + 0.5f);
                }
        }
    }
}
