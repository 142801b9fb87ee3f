/*
 * Drives AdversoAds against a scripted ads service to pin down its start-up: how often it asks the
 * service to initialize, when it retries and when it stops. FlakyAds counts the initialization
 * calls and fails the first few, while its other methods forward to a real LocalAdsService. Each
 * test puts the component on a scene object, calls TryInitialization by hand and compares the call
 * count with IsInitiated.
 */
using QuasarRain.Engine;
using QuasarRain.Platform;

namespace QuasarRain.Game.Tests.Platform;

public class AdversoAdsTests
{
    /// <summary>An ads service whose initialization fails a given number of times, then succeeds.</summary>
    private sealed class FlakyAds(int failures) : IAdsService
    {
        private readonly LocalAdsService _inner = new(HouseAdCatalog.Cards);
        public int Calls;

        public void Initialize(string appKey, Action onSuccess, Action<string> onFailure)
        {
            // The count goes up on failing and succeeding calls alike. With failures at 3, calls
            // one to three see 0, 1 and 2 and fail; the fourth sees 3 and reaches the inner
            // service.
            if (Calls++ < failures) onFailure("no network");
            else _inner.Initialize(appKey, onSuccess, onFailure);
        }

        public bool GdprConsent { get; set; }
        public bool CcpaOptOut { get; set; }
        public bool ChildDirected { get; set; }
        public void SetMetaData(string key, string value) => _inner.SetMetaData(key, value);
        public string? GetMetaData(string key) => _inner.GetMetaData(key);
        public IRewardedAdUnit CreateRewardedAd(string unitId) => _inner.CreateRewardedAd(unitId);
        public IBannerAdUnit CreateBannerAd(string unitId) => _inner.CreateBannerAd(unitId);
    }

    [Theory]
    [InlineData(3, true, 4)]
    [InlineData(11, false, 11)]
    public void Initialization_retries_after_its_delay_and_gives_up_after_the_last_retry(int failures, bool initialized, int calls)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        guard.Allow("Could not initialize Adverso: no network");
        if (!initialized) guard.Expect("Max retry attempts reached.");
        var host = new HeadlessHost(rt);
        var service = new FlakyAds(failures);
        var o = new SceneObject(nameof(AdversoAds));
        var ads = o.AddComponent(new AdversoAds { Service = service });
        rt.Services.Register(ads);
        rt.Scene.Add(o);
        ads.TryInitialization();
        Assert.Equal(1, service.Calls);
        // Just short of one delay: no retry yet.
        host.Run((int)(ads.DelayBetweenInitRetries * 60) - 10);
        Assert.Equal(1, service.Calls);
        // Runs longer than all the retries need, so a call beyond the limit would show. In the row
        // with 11 failures a twelfth call would even succeed, breaking both the count and
        // IsInitiated.
        host.Run((int)(ads.DelayBetweenInitRetries * 60 * (ads.MaxInitRetries + 1)));
        Assert.Equal(calls, service.Calls);
        Assert.Equal(initialized, ads.IsInitiated);
    }

    [Fact]
    public void Without_an_application_key_nothing_is_asked_of_the_service()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        guard.Expect("Cannot init Adverso without AppKey.");
        // With zero failures the very first call would succeed, so a request that slipped through
        // would change both values asserted below.
        var service = new FlakyAds(0);
        var o = new SceneObject(nameof(AdversoAds));
        var ads = o.AddComponent(new AdversoAds { Service = service, AdversoMediationSettings = new AdversoMediationSettings("", new AdUnitIds("r", "b")) });
        rt.Scene.Add(o);
        ads.TryInitialization();
        Assert.Equal(0, service.Calls);
        Assert.False(ads.IsInitiated);
    }
}
