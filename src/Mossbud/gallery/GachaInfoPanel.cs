using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>The card-pack info panel of the album tab.</summary>
public sealed class GachaInfoPanel : MustInit.Item
{
    public static GachaInfoPanel? instance;
    static GachaInfoPanel() => World.Created += _ => instance = null;

    public override void Init() => instance = this;

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The pack icon of the current design ("GachaIcon" for the first, "GachaIconV2" otherwise).</summary>
    public UiImage? GetEnvelopeIcon() =>
        GameUtils.FindDeepChild(gameObject, GachaManager.GachaDesign == 1 ? "GachaIcon" : "GachaIconV2")?.GetComponent<UiImage>();
}
