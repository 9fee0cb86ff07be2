using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Pet;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Quest;

/// <summary>
/// The quest takes the whole screen: while a level runs the pet screen's menus, the pet's face and
/// the pet coins are put away and the gallery closes; when the mode ends the pet comes back in its
/// own looks with the top bar as it was.
/// </summary>
sealed class QuestScreen
{
    /// <summary>The pet screen's own objects on the UI canvas that a level hides.</summary>
    public static readonly string[] PetScreenObjects = { "MossbudMenu", "GalleryButton", "RenamePanel", "DummySlimeNameInput" };

    Economics.InfoPanelState? infoPanelBefore;
    readonly List<GameObject> hidden = new();
    bool entered;

    /// <summary>The canvas the quest's panels sit on.</summary>
    public Transform? Canvas { get; set; }

    public void Enter()
    {
        if (entered) return;
        entered = true;
        infoPanelBefore = Economics.Instance?.CurrentInfoPanel;
        SlimeGallery.Instance?.Hide();
        hidden.Clear();
        if (Canvas is not null)
            foreach (var name in PetScreenObjects)
                if (GameUtils.FindChildByName(Canvas, name) is { } t && t.gameObject.ActiveSelf)
                {
                    t.gameObject.SetActive(false);
                    hidden.Add(t.gameObject);
                }
        MossbudManager.Instance?.DisableSlimeGraphics();
        CoinsPanel.Instance?.Hide();
    }

    public void Leave()
    {
        if (!entered) return;
        entered = false;
        var pet = MossbudManager.Instance;
        if (pet is not null)
        {
            pet.LoadSavedSlime("");
            pet.EnableSlimeGraphics();
            pet.RefreshTop();
        }
        else Slimer.Instance?.EnableSlimeGraphics();
        foreach (var o in hidden) if (o.IsAlive()) o.SetActive(true);
        hidden.Clear();
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
    }
}
