using System.Numerics;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

/// <summary>A tiny figure's picture must show what the eye would see of the figure itself, where the figure stands.</summary>
public class FigurePictureTests
{
    static readonly FigurePicture.Layout Sheet = new(16, 6, 32);
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0), Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// A figure that tells its sides apart: a grey body, a red arm on its +X side, a blue one on its -X side, and a green
    /// pack on its back (+Z; a figure faces -Z).
    /// </summary>
    static readonly FigureModel Marked = new("marked", new[]
    {
        Part(new Vector3(0.4f, 0.9f, 0.2f), new Vector3(0, 0.45f, 0), Grey),
        Part(new Vector3(0.12f, 0.4f, 0.12f), new Vector3(0.3f, 0.5f, 0), Red),
        Part(new Vector3(0.12f, 0.4f, 0.12f), new Vector3(-0.3f, 0.5f, 0), Blue),
        Part(new Vector3(0.24f, 0.3f, 0.1f), new Vector3(0, 0.45f, 0.16f), Green),
    }, 0.4f, 0.7f, new FigureWalk(1, 0.5f, 0));

    static FigurePart Part(Vector3 size, Vector3 centre, Color color) => new(PropMeshes.Box(size, centre), PartMotion.Still, PartTint.Fixed(color));

    static readonly FigurePicture Picture = new(FarFigure.Merge(Marked, Marked.parts, Color.White, 0), Sheet, 0.3f, Looks.TowardSun, Looks.Ambient);

    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(0.3f, 0.2f, 1, 0)]          // the nearest turn: 0.3 lies nearer 0.39 than 0
    [InlineData(-0.3f, 0.5f, 15, 1)]        // turned the other way: the last column
    [InlineData(7.0f, 0.8f, 2, 3)]          // more than a whole turn wraps
    [InlineData(-9.42f, 1.2f, 8, 4)]        // -3π: half a turn
    [InlineData(3.0f, 1.5707f, 8, 5)]       // from straight above: the last row
    [InlineData(0f, -0.4f, 0, 0)]           // from below (an eye lower than the figure): the lowest row
    public void A_figure_takes_the_cell_nearest_its_turn_against_the_sight_and_the_sights_height(float yaw, float elevation, int column, int row) =>
        Assert.Equal((column, row), Sheet.CellFor(yaw, elevation));

    public static TheoryData<float, float, float> Views => new()
    {
        // The camera's heading, how steeply it looks down (radians), and the figure's heading against the camera's.
        { 0.3f, 0.9f, 0f },
        { 0.3f, 0.9f, MathF.PI },
        { 0.3f, 0.3f, 0.4f },
        { 0.3f, 1.2f, MathF.PI - 0.3f },
        // From the side the pack shows to one side of the body.
        { 0.3f, 0.6f, MathF.PI / 2 },
        { 0.3f, 0.4f, 0.2f - MathF.PI / 2 },
        // A figure off to one side is seen along its own line of sight, not the camera's axis.
        { 0.3f, 0.7f, 2.8f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_picture_shows_the_figures_sides_where_the_eye_sees_them_at_the_figures_place_on_screen(float cameraYaw, float down, float turn)
    {
        var rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, down), Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw));
        var standing = new Vector3(2, 0, 5);
        var eye = standing + new Vector3(0, 0.5f, 0) - Vector3.Transform(Vector3.UnitZ, rotation) * 12;
        var view = new WorldProjection(eye, rotation, 60, 1, 0.1f, 100);
        const int size = 800;
        // Off the camera's axis for the last case: the figure stands a few units to the right.
        if (turn > 2.5f) standing += Vector3.Transform(Vector3.UnitX, rotation) * 3;
        var world = Matrix4x4.CreateRotationY(cameraYaw + turn) * Matrix4x4.CreateTranslation(standing);
        Vector2 Screen(Vector3 p) => view.ToScreen(p, size, size, out var s, out _) ? s : throw new InvalidOperationException("behind the eye");

        var (middle, right, up, uvTopLeft, uvBottomRight) = Picture.Place(world, eye);
        // The quad's right is the screen's right and its up the screen's up (tilted as the figure is, off to a side
        // of a view from high above); along the sight it covers the figure's outline and little more (a texel is
        // about 0.04 here, and the sight may come down a little off its row's height).
        Assert.True(Screen(middle + right).X > Screen(middle).X && Screen(middle + up).Y > Screen(middle).Y, "the quad is mirrored or upside down");
        var placed = Marked.parts.SelectMany(p => p.mesh.Vertices.ToArray()).Select(v => Vector3.Transform(v, world) - middle).ToArray();
        foreach (var axis in new[] { right, up })
        {
            float reach = axis.Length();
            var along = placed.Select(v => Vector3.Dot(v, axis) / reach).ToArray();
            Assert.True(MathF.Abs(along.Min() + reach) < 0.08f && MathF.Abs(along.Max() - reach) < 0.08f, $"the quad reaches ±{reach:0.000}, the figure {along.Min():0.000}..{along.Max():0.000}");
        }

        // The red arm is on the picture's side that the eye sees it on, and the blue one on the other.
        float redOnScreen = Screen(Vector3.Transform(new Vector3(0.3f, 0.5f, 0), world)).X, blueOnScreen = Screen(Vector3.Transform(new Vector3(-0.3f, 0.5f, 0), world)).X;
        if (MathF.Abs(redOnScreen - blueOnScreen) > 20)
        {
            var (red, blue) = (Where(Red, uvTopLeft, uvBottomRight), Where(Blue, uvTopLeft, uvBottomRight));
            Assert.True(red.X < blue.X == redOnScreen < blueOnScreen, $"red at {red.X:0.00}, blue at {blue.X:0.00} across the picture; on screen {redOnScreen:0}, {blueOnScreen:0}");
        }
        // The pack shows only when the figure's back is toward the eye or the eye looks down on it, and on the side of
        // the body the eye sees it on.
        float back = Vector3.Dot(Vector3.TransformNormal(Vector3.UnitZ, world), Vector3.Normalize(eye - middle));
        if (MathF.Abs(back) > 0.5f && down < 0.5f) Assert.Equal(back > 0, Count(Green, uvTopLeft, uvBottomRight) > 0);
        float packOnScreen = Screen(Vector3.Transform(new Vector3(0, 0.45f, 0.2f), world)).X - Screen(Vector3.Transform(new Vector3(0, 0.45f, 0), world)).X;
        if (MathF.Abs(packOnScreen) > 8)
            Assert.True(Where(Green, uvTopLeft, uvBottomRight).X > Where(Grey, uvTopLeft, uvBottomRight).X == packOnScreen > 0, "the pack is on the wrong side of the body");
    }

    [Fact]
    public void No_picture_is_cut_off_at_its_cells_edge_and_its_bounds_hold_all_of_it()
    {
        for (int row = 0; row < Sheet.elevations; row++)
            for (int column = 0; column < Sheet.yaws; column++)
            {
                var b = Picture.PictureBounds(column, row);
                Assert.True(b.left > 0 && b.top > 0 && b.right < Sheet.cellPixels && b.bottom < Sheet.cellPixels, $"cell {column}, {row}: {b}");
                for (int y = 0; y < Sheet.cellPixels; y++)
                    for (int x = 0; x < Sheet.cellPixels; x++)
                        if (x < b.left || x >= b.right || y < b.top || y >= b.bottom)
                            Assert.Equal(0, Alpha(column * Sheet.cellPixels + x, row * Sheet.cellPixels + y));
            }
    }

    [Fact]
    public void A_face_is_lit_as_the_world_shader_lights_a_far_figure()
    {
        // Seen from high above, the middle of the picture is the body's top, facing the sky.
        var (column, row) = (0, Sheet.elevations - 1);
        var b = Picture.PictureBounds(column, row);
        int x = column * Sheet.cellPixels + (b.left + b.right) / 2, y = row * Sheet.cellPixels + (b.top + b.bottom) / 2;
        float light = Looks.Ambient + (1 - Looks.Ambient) * Vector3.Normalize(Looks.TowardSun).Y;
        int at = (y * Sheet.Width + x) * 4;
        Assert.Equal(255, Picture.Rgba[at + 3]);
        for (int c = 0; c < 3; c++) Assert.InRange(Picture.Rgba[at + c], 0.5f * light * 255 - 2, 0.5f * light * 255 + 2);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, true)]        // turned by less than half a column (π/16)
    [InlineData(0.52f, false)]
    [InlineData(0.3f + MathF.Tau, true)]
    [InlineData(0.3f - 0.25f, false)]
    public void A_sheet_is_baked_again_only_when_the_camera_turned_nearer_another_of_its_headings(float cameraYaw, bool suits) =>
        Assert.Equal(suits, Picture.Suits(Sheet, cameraYaw));

    [Fact]
    public void A_sheet_of_another_layout_does_not_suit() => Assert.False(Picture.Suits(Sheet with { cellPixels = 16 }, Picture.CameraYaw));

    int Alpha(int x, int y) => Picture.Rgba[(y * Sheet.Width + x) * 4 + 3];

    /// <summary>Where across the sheet's part from <paramref name="topLeft"/> to <paramref name="bottomRight"/> the pixels of about <paramref name="colour"/>'s hue lie, on average (0..1 across, 0..1 down).</summary>
    static Vector2 Where(Color colour, Vector2 topLeft, Vector2 bottomRight)
    {
        var sum = Vector2.Zero;
        int n = 0;
        Each(colour, topLeft, bottomRight, (u, v) => { sum += new Vector2(u, v); n++; });
        Assert.True(n > 0, $"no pixel of {colour} in the picture");
        return sum / n;
    }

    static int Count(Color colour, Vector2 topLeft, Vector2 bottomRight)
    {
        int n = 0;
        Each(colour, topLeft, bottomRight, (_, _) => n++);
        return n;
    }

    /// <summary>Calls <paramref name="found"/> for every fully covered pixel of the part whose strongest channel is <paramref name="colour"/>'s (grey: none is).</summary>
    static void Each(Color colour, Vector2 topLeft, Vector2 bottomRight, Action<float, float> found)
    {
        int x0 = (int)MathF.Round(topLeft.X * Sheet.Width), x1 = (int)MathF.Round(bottomRight.X * Sheet.Width);
        int y0 = (int)MathF.Round(topLeft.Y * Sheet.Height), y1 = (int)MathF.Round(bottomRight.Y * Sheet.Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int at = (y * Sheet.Width + x) * 4;
                if (Picture.Rgba[at + 3] < 255) continue;
                byte r = Picture.Rgba[at], g = Picture.Rgba[at + 1], b = Picture.Rgba[at + 2];
                bool match = colour == Grey ? Math.Abs(r - g) < 8 && Math.Abs(g - b) < 8
                    : colour.r > 0.9f ? r > 2 * g + 10 && r > 2 * b + 10 : colour.g > 0.9f ? g > 2 * r + 10 && g > 2 * b + 10 : b > 2 * r + 10 && b > 2 * g + 10;
                if (match) found((x - x0 + 0.5f) / (x1 - x0), (y - y0 + 0.5f) / (y1 - y0));
            }
    }
}
