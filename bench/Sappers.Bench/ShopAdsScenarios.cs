using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>The shop's roulette running, and the game held under an open test ad.</summary>
static class ShopAdsScenarios
{
    const int RouletteFrames = 181;

    static Runtime Game(MemoryStore store)
    {
        var runtime = new Runtime(new RuntimeOptions { Store = store });
        Log.SetSinks();
        GameBootstrap.Install(runtime, GameBootstrap.FindContentDirectory());
        runtime.Tick(1f / 60);
        return runtime;
    }

    [Scenario("shop-roulette")]
    static Result ShopRoulette()
    {
        var store = new MemoryStore();
        var runtime = Game(store);
        UIManager.instance!.SetShop();
        runtime.Tick(1f / 60);
        var shop = (ShopManager)UIManager.instance.shopManager;
        var result = Measure.Run("shop-roulette", "µs", warmup: 3, n: 30, () =>
        {
            for (int i = 0; i < RouletteFrames; i++) runtime.Tick(1f / 60);
        }, setup: () =>
        {
            // Lock everything but item 0 again so that every run is a full roulette.
            foreach (var key in store.values.Keys.Where(k => k.StartsWith("ITEMUNLOCKED", StringComparison.Ordinal) && k != "ITEMUNLOCKED0").ToList()) store.values.Remove(key);
            shop.UnlockItem();
        });
        // One timed call is a whole roulette: report per frame.
        return result with { median = result.median / RouletteFrames, p99 = result.p99 / RouletteFrames, bytesPerCall = result.bytesPerCall / RouletteFrames, extra = new() { ["framesPerCall"] = RouletteFrames } };
    }

    [Scenario("frame-under-ad")]
    static Result FrameUnderAd()
    {
        var runtime = Game(new MemoryStore());
        var screen = ((TestAdUnitNetwork)runtime.Ads.AdUnit).Screen;
        // An ad that stays open for the whole measurement.
        screen.Open("Interstitial", "bench", float.MaxValue, skippable: false, null, _ => { });
        runtime.Tick(1f / 60);
        return Measure.Run("frame-under-ad", "µs", warmup: 2000, n: 20000, () => runtime.Tick(1f / 60));
    }
}
