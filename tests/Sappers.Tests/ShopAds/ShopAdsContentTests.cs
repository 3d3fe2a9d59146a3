/*
 * Loads ads.json and shop.json and checks both the refusal of bad values and the independence of
 * the settings handed out. The theory changes one value in a temporary copy and expects a
 * ContentException that opens with the file's path and names the field. The fact loads the real
 * content once, installs its test networks twice on one runtime and changes the first settings in
 * between.
 */
using Sappers.Engine;

namespace Sappers.Tests.ShopAds;

public class ShopAdsContentTests
{
    [Theory]
    [InlineData("ads.json", "\"adNetwork\": \"AdMob\"", "\"adNetwork\": \"Banner\"", "field \"adNetwork\" must be one of \"AdMob\", \"PlacementAds\"")]
    [InlineData("ads.json", "\"testMode\": false", "\"testMode\": \"yes\"", "field \"testMode\" must be true or false")]
    [InlineData("ads.json", "\"defaultPlacement\": \"video\"", "\"defaultPlacement\": \"nowhere\"", "field \"testNetworks.defaultPlacement\" names the placement \"nowhere\", which is not in \"testNetworks.placements\"")]
    [InlineData("shop.json", "\"itemPrice\": 300", "\"itemPrice\": -1", "field \"itemPrice\" must be at least 0")]
    [InlineData("shop.json", "\"accessory\": \"crown\"", "\"accessory\": \"cape\"", "field \"items[6].accessory\" names the unknown accessory \"cape\" (art.json has \"hat-cone\", \"helmet\"")]
    public void A_broken_shop_or_ads_file_is_reported_with_its_file_and_field(string file, string from, string to, string message)
    {
        var dir = Directory.CreateTempSubdirectory("sappers-content").FullName;
        try
        {
            foreach (var f in new[] { "ads.json", "shop.json" }) File.Copy(Path.Combine(TestWorld.ContentDirectory, f), Path.Combine(dir, f));
            var path = Path.Combine(dir, file);
            var text = File.ReadAllText(path);
            // Replace changes nothing when the text is absent, so a reworded content file fails
            // here and not as a puzzling missing exception.
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to));
            // Ads load first, so a shop.json case gets to its own error only because its copy of
            // ads.json is untouched. The art comes from the real content directory, as only the
            // two tested files are copied.
            var e = Assert.Throws<ContentException>(() => { AdsContent.Load(dir); ShopContent.Load(dir, GameArt.Load(TestWorld.ContentDirectory)); });
            Assert.StartsWith(path + ":", e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Every_install_of_the_test_networks_starts_from_the_settings_as_read()
    {
        var r = TestWorld.New();
        var ads = AdsContent.Load(TestWorld.ContentDirectory);
        TestAdSettings Installed()
        {
            ads.InstallTestNetworks(r);
            return ((TestAdUnitNetwork)r.Ads.AdUnit).Screen.Settings;
        }

        var first = Installed();
        first.failLoads = true;
        first.placements.Clear();
        var second = Installed();

        Assert.NotSame(first, second);
        Assert.False(second.failLoads);
        Assert.Contains(second.defaultPlacement, second.placements.Keys);
    }
}
