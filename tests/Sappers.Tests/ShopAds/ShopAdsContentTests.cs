namespace Sappers.Tests.ShopAds;

public class ShopAdsContentTests
{
    [Theory]
    [InlineData("ads.json", "\"adNetwork\": \"AdMob\"", "\"adNetwork\": \"Banner\"", "field \"adNetwork\" must be one of AdMob, PlacementAds")]
    [InlineData("ads.json", "\"testMode\": true", "\"testMode\": \"yes\"", "field \"testMode\" must be true or false")]
    [InlineData("ads.json", "\"defaultPlacement\": \"video\"", "\"defaultPlacement\": \"nowhere\"", "placement \"nowhere\" is not in \"placements\"")]
    [InlineData("shop.json", "\"itemPrice\": 300", "\"itemPrice\": -1", "field \"itemPrice\" must be a whole number of at least 0")]
    [InlineData("shop.json", "\"accessory\": \"crown\"", "\"accessory\": \"cape\"", "item 6: field \"accessory\" must be empty or one of")]
    public void A_broken_shop_or_ads_file_is_reported_with_its_file_and_field(string file, string from, string to, string message)
    {
        var dir = Directory.CreateTempSubdirectory("sappers-content").FullName;
        try
        {
            foreach (var f in new[] { "ads.json", "shop.json" }) File.Copy(Path.Combine(TestWorld.ContentDirectory, f), Path.Combine(dir, f));
            var path = Path.Combine(dir, file);
            var text = File.ReadAllText(path);
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to));
            var e = Assert.Throws<ContentException>(() => { AdsContent.Load(dir); ShopContent.Load(dir); });
            Assert.StartsWith(path + ":", e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
