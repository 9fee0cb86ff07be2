using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Scenes.Demo;

/// <summary>
/// "--scene cross-promo-demo": the main scene past onboarding, which offers the placements of a quest
/// level start once it is ready: the interstitial "Quest" and then the banner "BannerQuest". Run it
/// with "--debug-ads force-show" and remote "CrossPromoBackupMode" and "CrossPromoBannerBackupMode" 2
/// to see the cross-promotion carousel (its first show is a video turn) and then the banner.
/// </summary>
public static class CrossPromoDemoScene
{
    public const string Name = "cross-promo-demo";

    public static void Build(Scene scene)
    {
        Profile.UserData.OnboardingState = (int)Profile.PetOnboardingState.Done;
        new GameObject("CrossPromoDemo").AddComponent<CrossPromoDemo>();
    }

    sealed class CrossPromoDemo : Component
    {
        protected override void Start() => StartCoroutine(Run());

        System.Collections.IEnumerator Run()
        {
            SceneManager.LoadSceneAsync(GameScenes.Main, LoadSceneMode.Additive);
            yield return new WaitUntil(() => AppManager.Ready && AdManager.Instance is { IsInitialized: true });
            var manager = AdManager.Instance!;
            var closed = false;
            manager.TryShowAd(AdFlow.Quest, () => closed = true);
            yield return new WaitUntil(() => closed);
            manager.TryShowAd(AdFlow.BannerQuest);
        }
    }
}
