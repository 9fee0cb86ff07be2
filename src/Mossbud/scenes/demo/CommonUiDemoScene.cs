using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Scenes.Demo;

/// <summary>
/// "--scene common-ui-demo": the main scene with the message popup and the tutorial finger on show,
/// for looking at the common popups without playing to them.
/// </summary>
public static class CommonUiDemoScene
{
    public const string Name = "common-ui-demo";

    public static void Build(Scene scene)
    {
        // A returning player: no first-run intro.
        Profile.UserData.OnboardingState = (int)Profile.PetOnboardingState.Done;
        new GameObject("CommonUiDemo").AddComponent<CommonUiDemo>();
    }

    sealed class CommonUiDemo : Component
    {
        protected override void Start() => StartCoroutine(Run());

        System.Collections.IEnumerator Run()
        {
            SceneManager.LoadSceneAsync(GameScenes.Main, LoadSceneMode.Additive);
            yield return new WaitUntil(() => AppManager.Ready);
            InAppMessage.Show(GameText.T("demo.message", "Your slime was saved to the gallery!"), false, UiArt.Get("heart"));
            var target = GameUtils.FindDeepChild(CommonUIManager.AppQuitPopup!.transform.Parent!, "iPhoneXDebug");
            var anchor = UiKit.Rect(target!, "DemoTarget", new System.Numerics.Vector2(0.5f, 0.3f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(40, 40));
            FingerPanel.Instance?.Point(anchor.gameObject, 0.2f);
        }
    }
}
