using System.Collections;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Loads the main scene additively, waits until it is ready, fades its veil out and removes itself.
/// </summary>
public sealed class Loader : Component
{
    public string mainScene = "DS_Mossbud";
    public float fadeDuration = 0.8f;

    /// <summary>Answers whether the main scene is ready for the veil to lift.</summary>
    public static Func<bool> IsReady { get; set; } = static () => true;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var op = SceneManager.LoadSceneAsync(mainScene, LoadSceneMode.Additive);
        yield return op;
        yield return new WaitUntil(IsReady);
        var overlays = GetComponentsInChildren<ScreenOverlay>(true);
        for (float t = 0f; t < fadeDuration; t += Time.DeltaTime)
        {
            foreach (var o in overlays) o.alpha = 1f - t / fadeDuration;
            yield return null;
        }
        foreach (var o in overlays) o.alpha = 0f;
        Destroy(gameObject);
    }
}
