using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>The developer panel. Only its set-up is here so far.</summary>
public sealed class DebugPanel : Component
{
    public void Init() => gameObject.SetActive(false);
}

/// <summary>The developer menu. Only its set-up is here so far.</summary>
public sealed class DebugMenuScreen : Component
{
    static DebugMenuScreen? instance;
    static DebugMenuScreen() => World.Created += _ => instance = null;
    public static DebugMenuScreen? Instance => instance.IsAlive() ? instance : null;
    public void Init() { instance = this; gameObject.SetActive(false); }
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
}

/// <summary>The rating prompt. Only the object is here so far.</summary>
public sealed class RatePopup : Component { }
