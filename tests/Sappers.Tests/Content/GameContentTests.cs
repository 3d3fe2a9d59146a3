using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Content;

/// <summary>The content is read and checked once at start-up; a broken file is shown on an error screen, not thrown.</summary>
public class GameContentTests
{
    static List<string> Texts(Runtime r)
    {
        var labels = new List<TextLabel>();
        r.Scene.FindObjectsOfType(labels);
        return labels.Select(l => l.text).ToList();
    }

    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // ui.json holds the screens' colours: the error screen must not need them.
        { "ui.json", "palette/coin", "\"gold\"", "field \"palette.coin\" must be a colour" },
        { "tuning.json", "camera/moveSpeed", "3", "field \"camera.moveSpeed\" must lie between 0 and 1" },
        { "levels/levels.json", "order/0", "\"99.level.json\"", "field \"order[0]\" names a level file that does not exist" },
        { "shop.json", "items/0/color", "\"green\"", "field \"items[0].color\" must be a colour" },
        { "ads.json", "testNetworks/failLoads", "\"no\"", "field \"testNetworks.failLoads\" must be true or false" },
        // Every look a template names comes from art.json; a name it does not define is not drawn as something else.
        { "tuning.json", "soldier/look/figure", "\"giant\"", "field \"soldier.look.figure\" names the unknown figure \"giant\" (art.json has \"soldier\", \"enemy\")" },
        { "tuning.json", "tower/confetti/style", "\"sparks\"", "field \"tower.confetti.style\" names the unknown particle style \"sparks\" (art.json has \"splash\", \"dirt\", \"confetti\", \"gate-pass\", \"plus-one\")" },
        { "ui.json", "plusOne/style", "\"minus-one\"", "field \"plusOne.style\" names the unknown particle style \"minus-one\"" },
        { "shop.json", "items/1/accessory", "\"cape\"", "field \"items[1].accessory\" names the unknown accessory \"cape\"" },
        // The view's dressing is checked like any other content: a haze that ends before it starts is refused.
        { "art.json", "looks/haze/mine/hazeEnd", "5", "field \"looks.haze.mine.hazeEnd\" must lie beyond \"hazeStart\"" },
        // A figure's picture stands for it only when it is smaller than its far figure, and a sheet has at least one cell.
        { "art.json", "view/figurePicturePixels", "80", "field \"view.figurePicturePixels\" must not be larger than \"figureDetailPixels\"" },
        { "art.json", "view/pictureYaws", "0", "field \"view.pictureYaws\" must" },
        { "art.json", "view/shadowMapPixels", "8", "field \"view.shadowMapPixels\" must" },
        { "ui.json", "crowdCount/gain", "\"lime\"", "field \"crowdCount.gain\" must be a colour" },
        // A dialog hides what lies behind it: a see-through one would let the game read through its text.
        { "ui.json", "palette/dialog", "\"#22313FCC\"", "field \"palette.dialog\" must be opaque" },
        { "art.json", "figures/enemy/parts/0/shade", "\"pale\"", "field \"figures.enemy.parts[0].shade\" names the unknown shade \"pale\" (\"shades\" has \"main\", \"light\", \"dark\")" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Any_broken_file_is_found_at_start_up_and_shown_with_its_file_and_field_on_an_error_screen(string file, string path, string value, string fault)
    {
        using var content = new ContentCopy();
        var broken = content.Set(file, path, JsonNode.Parse(value)!);
        using var log = new LogCapture();
        var r = TestWorld.New();

        var problem = GameBootstrap.Install(r, content.directory);
        r.Run(3);

        Assert.NotNull(problem);
        Assert.StartsWith(broken + ": ", problem);
        Assert.Contains(fault, problem);
        Assert.Contains(log.sink.lines, l => l.level == LogLevel.Error && l.message.Contains(problem));
        var texts = Texts(r).Select(t => t.Replace('\n', ' ')).ToList();
        Assert.Contains(ContentErrorScene.Title, texts);
        Assert.Contains(texts, t => t.Contains(Path.GetFileName(broken)) && t.Contains(fault));
        Assert.Null(r.Scene.FindObjectOfType<UIManager>());
        Assert.StartsWith("state=MENU level=", GameBootstrap.Summary(r));
        Assert.Contains(" soldiers=0 ", GameBootstrap.Summary(r));
    }

    [Fact]
    public void A_reload_builds_the_scene_from_what_was_loaded_without_reading_the_folder_again()
    {
        var r = TestWorld.New();
        using (var content = new ContentCopy()) Assert.Null(GameBootstrap.Install(r, content.directory));
        r.Run(2);
        var firstShop = (ShopManager)UIManager.instance!.shopManager;

        r.RequestSceneReload();
        r.Run(2);

        var shop = (ShopManager)UIManager.instance!.shopManager;
        Assert.NotSame(firstShop, shop);
        Assert.Same(firstShop.itemsSprites, shop.itemsSprites);
        Assert.NotNull(r.Scene.FindObjectOfType<Level>());
        Assert.NotNull(r.Scene.FindObjectOfType<AdManager>());
    }

    public static TheoryData<string, int, string[]> Wrapped => new()
    {
        { "a b c", 40, new[] { "a b c" } },
        { "one two three four", 9, new[] { "one two", "three", "four" } },
        // A path longer than a line breaks after its folders, so that the file's name stays whole.
        { "/tmp/sappers-content-1234/levels/02.level.json: field \"gates[0].effect\" must be one of", 40,
            new[] { "/tmp/sappers-content-1234/levels/", "02.level.json: field \"gates[0].effect\"", "must be one of" } },
        { "abcdefghij", 4, new[] { "abcd", "efgh", "ij" } },
    };

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void The_error_screen_wraps_the_problem_into_lines_that_fit(string text, int width, string[] lines)
    {
        Assert.Equal(lines, ContentErrorScene.Wrap(text, width).Split('\n'));
    }
}
