using Mossbud.Common;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The wash room's panel: the anchors the tools rest at; it passes its flag on to the wash room.</summary>
public sealed class WashRoomMenu : PetRoom
{
    public static WashRoomMenu? Instance => Sole<WashRoomMenu>.Instance;

    public Transform? SpongePos, ToiletPaperPos;

    protected override void OnInit()
    {
        Sole<WashRoomMenu>.Claim(this);
        SpongePos = GameUtils.DeepChild(transform, "SpongePos");
        ToiletPaperPos = GameUtils.DeepChild(transform, "ToiletPaperPos");
    }

    protected override void OnShown() { if (WashRoom.Instance is { } room) room.IsActive = true; }
    protected override void OnHidden() { if (WashRoom.Instance is { } room) room.IsActive = false; }

    /// <summary>The sponge's rest, a point of the pet's plane.</summary>
    public Vector3 GetSpongPos() { Init(); return SpongePos is null ? Vector3.Zero : PetSpace.UiToWorld(SpongePos); }

    /// <summary>The toilet paper's rest, also the pill's.</summary>
    public Vector3 GetToiletPaperPos() { Init(); return ToiletPaperPos is null ? Vector3.Zero : PetSpace.UiToWorld(ToiletPaperPos); }
}
