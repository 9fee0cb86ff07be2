using Mossbud.Common;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>The food store: one element button per food, each bought for pet coins; built once a run, refreshed at every opening.</summary>
public sealed class FoodStore : Component
{
    public static FoodStore? Instance => Sole<FoodStore>.Instance;

    public readonly List<CustomizeElementButton> items = new();
    public bool ready;
    public bool populated;

    protected override void Awake() => Init();

    protected override void Start() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<FoodStore>.Claim(this);
    }

    public bool IsActive => gameObject.ActiveInHierarchy;

    /// <summary>Opens the store: its buttons, their prices and counts; the snail and the hint go.</summary>
    public void Show()
    {
        gameObject.SetActive(true);
        Init();
        Populate();
        Refresh();
        AppManager.AnalyticsEvent("OpenFoodStore");
        FlyManager.Instance?.Hide();
        FingerPanel.Instance?.Hide();
    }

    /// <summary>Once: the template button takes the first food, a copy of it each further one, in catalogue order.</summary>
    public bool Populate()
    {
        if (populated) return false;
        var template = GetComponentInChildren<CustomizeElementButton>(true);
        var foods = CreateData.Instance?.foodItems;
        if (template is null || foods is null) return false;
        populated = true;
        foreach (var food in foods)
        {
            if (food.level < 0) continue;
            var button = items.Count == 0 ? template : ElementButtonBuilder.Copy(template);
            button.gameObject.SetActive(true);
            button.SetElement(food);
            items.Add(button);
        }
        return true;
    }

    public void Refresh()
    {
        foreach (var b in items) b.Refresh();
    }

    /// <summary>The close button: through the room-close placement (no ad is shown), then the plate again.</summary>
    public void UserHide()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        void Close()
        {
            Hide();
            EatRoomMenu.Instance?.TryShowFood(0);
        }
        if (FlowManager.Instance is { } flow) flow.SimpleAdShow((int)AdFlow.CloseRoom, Close);
        else Close();
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        BottomMenu.Instance?.OnPopupClose(gameObject.Name);
    }
}
