/*
 * Checks the figures, tints, accessories and particle styles that GameArt.Load builds, and that
 * the templates and the shop end up holding the ones they name. The first tests read the real
 * content folder: one inspects the soldier's parts in their listed order, the other follows looks
 * through GameContent.Load. The refusal test damages one field at a time in a ContentCopy, so the
 * real folder stays as it is.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Sappers.Engine;

namespace Sappers.Tests.Content;

/// <summary>content/art.json: the figures, accessories and particle styles the templates and the shop name.</summary>
public class GameArtTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and the art need
    /// not be read again each time.
    /// </summary>
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);

    /// <summary>
    /// Takes the smallest and largest value per axis, so a corner need not be an actual vertex:
    /// (-1, 2, 0) and (3, 0, 1) give (-1, 0, 0) and (3, 2, 1). Without any vertex Aggregate throws.
    /// </summary>
    static (Vector3 min, Vector3 max) Bounds(IEnumerable<FigurePart> parts)
    {
        var all = parts.SelectMany(p => p.mesh.Vertices.ToArray()).ToArray();
        return (all.Aggregate(Vector3.Min), all.Aggregate(Vector3.Max));
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{actual} is not {expected}");

    /// <summary>
    /// The four channels are compared as one vector, so a difference in alpha counts as much as one
    /// in red.
    /// </summary>
    static void Near(Color expected, Color actual) =>
        Assert.True(new Vector4(expected.r - actual.r, expected.g - actual.g, expected.b - actual.b, expected.a - actual.a).Length() < 1e-5f, $"{actual} is not {expected}");

    [Fact]
    public void The_soldier_resolves_to_its_authored_parts_standing_on_its_feet_and_tinted_by_its_colour()
    {
        var soldier = Art.Figures["soldier"];
        Assert.Equal(
            new[] { PartMotion.LeftLeg, PartMotion.RightLeg, PartMotion.Still, PartMotion.LeftArm, PartMotion.RightArm, PartMotion.Still, PartMotion.Still },
            soldier.parts.Select(p => p.motion));
        // Part 0 is the left leg, as the motions above establish; reordering the parts in the art
        // file breaks these indexes.
        var leftLeg = Bounds(soldier.parts.Take(1));
        Near(new Vector3(-0.14f, 0, -0.06f), leftLeg.min);
        Near(new Vector3(-0.02f, 0.4f, 0.06f), leftLeg.max);
        Assert.True(soldier.hipHeight > leftLeg.min.Y && soldier.hipHeight < leftLeg.max.Y, "the legs hinge inside their own top");

        // One unit tall, feet on the origin, whatever it wears.
        var (min, max) = Bounds(soldier.parts.Concat(Art.Accessories.Values.SelectMany(a => a.parts)));
        // The bounds take in all the accessories at once, so a single piece reaching below the
        // feet or above 1.25 fails here.
        Assert.Equal(0, min.Y, 1e-5f);
        Assert.InRange(max.Y, 0.9f, 1.25f);

        // The channels differ so that each shade can be told apart: part 0 multiplies them by 0.45
        // (0.9 becomes 0.405), part 2 leaves them alone, and part 3 would take blue past 1 and is
        // cut off there. Alpha stays 0.5 throughout.
        var blue = new Color(0.2f, 0.4f, 0.9f, 0.5f);
        Near(new Color(0.09f, 0.18f, 0.405f, 0.5f), soldier.parts[0].tint.Of(blue));
        Near(blue, soldier.parts[2].tint.Of(blue));
        // The light shade brightens and stops at full.
        Near(new Color(0.28f, 0.51f, 1, 0.5f), soldier.parts[3].tint.Of(blue));
        // A part with a fixed colour ignores the figure's colour altogether.
        Assert.Equal(Color.FromHex("#F5C794"), soldier.parts[5].tint.Of(blue));
    }

    [Fact]
    public void The_templates_and_the_shop_carry_the_looks_their_files_name()
    {
        var content = GameContent.Load(TestWorld.ContentDirectory);
        var tuning = content.World.tuning;
        // Same demands the very object the tuning resolved, not an equal copy.
        Assert.Same(content.World.tuning.soldier.look.figure, content.World.templates.Soldier().SceneObject.GetComponentInChildren<FigureRenderer>()!.figure);
        Assert.Equal("enemy", content.World.templates.Enemy().SceneObject.GetComponentInChildren<FigureRenderer>()!.figure!.name);
        Assert.Equal("confetti", tuning.tower.confetti.style.name);
        Assert.Equal("plus-one", content.PlusOne.style.name);
        // The list follows the order of the shop's items, with null for an item that has no
        // accessory.
        Assert.Equal(
            new[] { null, "helmet", null, null, null, "hat-cone", "crown", "beret", "cap", "headband", "backpack", "shield" },
            content.Shop.items.Select(i => i.accessory?.name));
    }

    /// <summary>
    /// A row may add a node as well as replace one: the cone becomes a second shape beside the one
    /// the part already has, and the color joins an existing shade. Others sit just past a limit,
    /// such as 2 points where 3 are needed, or a lifetime running from 1 down to 0.7.
    /// </summary>
    public static TheoryData<string, string, string> BrokenArt => new()
    {
        { "figures/soldier/parts/0/cone", """{ "base": [0, 0, 0], "radius": 1, "height": 1, "sides": 6 }""",
            "field \"figures.soldier.parts[0]\" must have exactly one shape of \"box\", \"cone\", \"crown\", \"horns\"" },
        { "figures/soldier/parts/1/box/max", "[0.14, 0, 0.06]", "field \"figures.soldier.parts[1].box.max\" must lie above \"min\" on every axis" },
        { "figures/soldier/parts/2/color", "\"#FFFFFF\"", "field \"figures.soldier.parts[2]\" must have either a \"shade\" of the figure's colour or a fixed \"color\"" },
        { "figures/enemy/parts/3/motion", "\"Tail\"", "field \"figures.enemy.parts[3].motion\" must be one of \"Still\", \"LeftLeg\"" },
        { "accessories/crown/0/crown/points", "2", "field \"accessories.crown[0].crown.points\" must be at least 3" },
        { "particles/splash/lifetime", "[1, 0.7]", "field \"particles.splash.lifetime\" must not start above its end" },
        { "particles/confetti/shape", "\"Star\"", "field \"particles.confetti.shape\" must be one of \"Square\", \"Scrap\", \"Text\"" },
        { "particles/plus-one/text", "\"\"", "field \"particles.plus-one.text\" must be a non-empty text" },
    };

    [Theory]
    [MemberData(nameof(BrokenArt))]
    public void A_broken_art_file_is_refused_with_its_field(string path, string value, string fault)
    {
        using var content = new ContentCopy();
        var broken = content.Set(GameArt.FileName, path, JsonNode.Parse(value)!);
        var e = Assert.Throws<ContentException>(() => GameArt.Load(content.directory));
        Assert.StartsWith(broken + ": ", e.Message);
        // Contains rather than an exact match lets a row quote only the beginning of a long list
        // of allowed names.
        Assert.Contains(fault, e.Message);
    }
}
