using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>The gallery's part of the main scene and its wiring to the live slime.</summary>
public static class GalleryObjects
{
    /// <summary>The reduced list the live slime resolves names with, and the card packs' model.</summary>
    public static SlimeGalleryBasic Build()
    {
        GalleryArt.Register(World.Current.Resources);
        new GameObject("GachaManager").AddComponent<GachaManager>();
        return new GameObject("SlimeGalleryBasic").AddComponent<SlimeGalleryBasic>();
    }

    /// <summary>
    /// Points the live slime's list seam at the reduced list (and the rebuild after a save at both
    /// lists), the daily reward's chest at the chest panel, and the pet screen's offers at the
    /// floating offers.
    /// </summary>
    public static void Connect()
    {
        SlimeServices.Gallery = new ReducedListForSlime();
        Profile.ProfileNeighbours.Chest = new ChestForProfile();
        Pet.PetNeighbours.Offers = new OffersForPet();
        Kestovar.SDK.NotifHelper.Route("gacha", () => GachaManager.instance?.FromNotification(true));
        Kestovar.SDK.NotifHelper.Route("coins", () => GachaManager.instance?.FromNotification(false));
    }

    sealed class ChestForProfile : Profile.IProfileChest
    {
        public void OpenDailyRewardChest(int count) => ChestPanel.Instance?.Show(ChestPanel.Source.DailyReward, count);
    }

    sealed class OffersForPet : Pet.IPetOffers
    {
        public void RefreshOffers() => FloatingOffersPanel.Instance?.RefreshOffers();
        public bool IsFlyingChestShown => FlyingChest.Instance.IsAlive() && FlyingChest.Instance!.IsActive;
    }

    sealed class ReducedListForSlime : ISlimeGallery
    {
        static SlimeGalleryBasic? Basic => SlimeGalleryBasic.Instance.IsAlive() ? SlimeGalleryBasic.Instance : null;

        public SlimeEntry EntryOf(string name) => Basic?.SlimeNameToElement(name).ToEntry() ?? SlimeEntry.Of(name);

        public void CountUse(string name) => SlimeUIElement.CountUse(name);

        public void CreateSlimeList()
        {
            Basic?.CreateSlimeList();
            if (SlimeGallery.Instance.IsAlive()) SlimeGallery.Instance!.CreateSlimeList();
        }

        public int AvailablePremadeSlimeCount => Basic?.GetAvailablePremadeSlimeCount() ?? 0;
        public int UserSlimeCount => Basic?.GetUserSlimeCount() ?? 0;
        public IReadOnlyList<string> PremadeNames => Basic?.PremadeNames ?? Array.Empty<string>();
    }
}
