using System.Collections;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>Loads the scene "slime" as the only scene two frames after its scene starts.</summary>
public sealed class SceneSwap : Component
{
    protected override void Start() => StartCoroutine(Run());

    static IEnumerator Run()
    {
        yield return null;
        yield return null;
        SceneManager.LoadSceneAsync("slime", LoadSceneMode.Single);
    }
}
