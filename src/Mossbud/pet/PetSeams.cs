using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>Installs the pet screen in the seams of the subsystems that reach it; called by <see cref="AppWiring.Connect"/>.</summary>
public static class PetSeams
{
    public static void Connect()
    {
        SlimeServices.Dresser = new PetDresser();
        SlimeServices.Pet = new PetForSlime();
        ProfileNeighbours.PetScreen = new PetForProfile();
        SlimeServices.Events = new PetShopEvents();
        SlimeServices.DressRoom = new DressRoomForButtons();
        Kestovar.SDK.NotifHelper.Game = new PetForNotifications();
        PetNeighbours.LevelBadge = new LevelBadgeForPet();
    }

    /// <summary>The element buttons reach the dress room of the scene, or nothing while there is none.</summary>
    sealed class DressRoomForButtons : IDressRoom
    {
        static IDressRoom Room => (IDressRoom?)DressRoomMenu.Instance ?? NullDressRoom.Instance;
        public CustomizeElementButton? PaySpotButton => Room.PaySpotButton;
        public void ShowPaySpot(CustomizeElementButton button) => Room.ShowPaySpot(button);
        public void HidePaySpot() => Room.HidePaySpot();
        public void SelectButton(CustomizeElementButton button) => Room.SelectButton(button);
        public void ShowAssetName(CreateElement? element) => Room.ShowAssetName(element);
        public void SetCounters() => Room.SetCounters();
    }

    /// <summary>The element buttons' events go to the app's analytics entry point; the ad policy refuses every rewarded offer.</summary>
    sealed class PetShopEvents : IShopEvents
    {
        public void AnalyticsEvent(string name, IReadOnlyDictionary<string, object> values, bool sendCountEvents) =>
            AppManager.AnalyticsEvent(name, new Dictionary<string, object>(values), sendCountEvents);

        public bool TryShowRewarded(int adFlow, Action onRewarded) => false;
    }

    /// <summary>The pet's face and the items a touch may hold, as the live slime sees them.</summary>
    sealed class PetForSlime : ISlimePet
    {
        /// <summary>The slime passes points of its own space; the face looks at world points.</summary>
        public void LookAt(Vector3 point, int priority)
        {
            if (PetFace.Instance is not { } face) return;
            var s = Slimer.Instance;
            face.LookAt(s is null ? point : s.transform.TransformPoint(point), priority);
        }
        public bool IsTouchingItem(Finger finger) => MossbudManager.IsTouchingFinger(finger);
    }
}

/// <summary>The reminders' and the pause report's view of the pet screen and the profile.</summary>
public sealed class PetForNotifications : Kestovar.SDK.INotificationGame
{
    public bool DailyRewardOn => DailyRewardPanel.DailyRewardMode > 0;
    public bool PetSleeping => PetStatus.sleeping;
    public string? PetScreenState => MossbudManager.instance?.state.ToString();
    public int Coins => UserData.StoredCoins;
}

/// <summary>The level badge as the pet screen shows and hides it, and its level-up flag.</summary>
public sealed class LevelBadgeForPet : IPetLevelBadge
{
    public bool IsDuringLevelUpAnimation => LevelBadge.Instance?.IsDuringLevelUpAnimation ?? false;

    public void Show()
    {
        if (LevelBadge.Instance is { } badge) badge.IsActive = true;
    }

    public void Hide()
    {
        if (LevelBadge.Instance is { } badge) badge.IsActive = false;
    }
}
