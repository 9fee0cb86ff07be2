using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The pet screen's manager. Only its state is here so far; the rooms come with pet care.</summary>
public sealed class MossbudManager : Component
{
    public enum State
    {
        Play = 0,
        Eat = 1,
        Wash = 2,
        Sleep = 3,
        Dress = 4,
        Game = 5,
        Rhythm = 6,
    }

    public static MossbudManager? instance;

    static MossbudManager() => World.Created += _ => instance = null;

    public static MossbudManager? Instance => instance;

    /// <summary>The pet screen's present mode.</summary>
    public State state = State.Play;

    protected override void Awake()
    {
        instance = this;
        App.AndroidBackListener.Add(OnAndroidBackButton);
    }

    public void SetOnboardingState(int state) { }

    /// <summary>First run only: the pet's first looks (chosen with pet care).</summary>
    public void SetFirstAssets() { }

    /// <summary>Rebuilds the live slime from the saved slime.</summary>
    public void LoadSavedSlime(string previewProto) => Slime.SlimeStartup.LoadStartSlime();

    public void LoadSavedPet() { }

    /// <summary>The pet screen's back key: the quit popup unless something else is open.</summary>
    public void OnAndroidBackButton()
    {
        if (App.ModalPanel.IsAnyActive) return;
        if (state is State.Dress or State.Game or State.Rhythm) return;
        App.CommonUIManager.AppQuitPopup?.Show();
    }
}
