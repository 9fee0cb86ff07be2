using Mossbud.Common;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The panel of the pet screen's menus on the UI canvas: the bar, the rooms, the food store, the
/// dress room and the panels other screens put here (level badge, games menu, floating offers,
/// dance). It sets them up by name when the scene starts.
/// </summary>
public sealed class MossbudMenu : Component
{
    /// <summary>The panels set up when the scene starts, in this order.</summary>
    public static readonly string[] PanelNames =
    {
        "BottomMenu", "WashRoomMenu", "EatRoomMenu", "PlayRoomMenu", "SleepRoomMenu", "FoodStore", "DressRoomMenu",
        "LevelBadge", "GamesMenu", "FloatingOffersPanel", "RhythmGamePanel",
    };

    public static MossbudMenu? Instance => Sole<MossbudMenu>.Instance;

    bool panelsReady;

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set => gameObject.SetActive(value);
    }

    protected override void Awake() => Sole<MossbudMenu>.Claim(this);

    protected override void Start() => InitPanels();

    /// <summary>Once: each panel found by name under the menu is initialised, in the order of <see cref="PanelNames"/>.</summary>
    public void InitPanels()
    {
        if (panelsReady) return;
        panelsReady = true;
        foreach (var name in PanelNames)
        {
            var panel = GameUtils.DeepChild(gameObject, name);
            if (panel is null) continue;
            switch (name)
            {
                case "BottomMenu": panel.GetComponent<BottomMenu>()?.Init(); break;
                case "FoodStore": panel.GetComponent<FoodStore>()?.Init(); break;
                case "GamesMenu": PetNeighbours.Games.InitGamesMenu(); break;
                case "RhythmGamePanel": PetNeighbours.Games.InitRhythmGame(panel); break;
                default:
                    foreach (var c in panel.Components)
                    {
                        if (c is PetRoom room) room.Init();
                        else if (c is MustInit.Item item) item.Init();
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// A tap on the night overlay: outside the sleep room the Sleep tab calls for attention; in it,
    /// a rested pet's lamp does. Ignored under a popup or while the snail is out.
    /// </summary>
    public void OnTapSleep()
    {
        if (ModalPanel.IsAnyActive || (FlyManager.Instance?.IsActive ?? false)) return;
        var pet = MossbudManager.Instance;
        if (pet is null) return;
        if (pet.state != MossbudManager.State.Sleep) BottomMenu.Instance?.SleepCTA();
        else if (PetStatus.wakefullness > 0.5f) SleepRoomMenu.Instance?.LampCTA();
    }
}
