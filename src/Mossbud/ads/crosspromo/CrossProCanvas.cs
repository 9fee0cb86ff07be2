using Mossbud.App;
using Mossbud.Platform;

namespace Kestovar.SDK.Components;

/// <summary>
/// The cross-promotion overlay canvas: it holds the carousel, the cross-promotion banner and the
/// app's message popup, which it makes the app's message panel when it wakes.
/// </summary>
public sealed class CrossProCanvas : Component
{
    protected override void Awake() => GameUtils.DeepChild<InAppMessage>(transform, "InAppMessage")?.Init();
}
