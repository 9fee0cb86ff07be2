using Mossbud.Common;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The sleep room's energy drink: taken while the pet sleeps, wakefulness rises 0.5 a second (input
/// held by the busy panel) until it is full, and the pet wakes. No ad is needed for it here.
/// </summary>
public sealed class EnergyDrink : Component
{
    public static bool filling;
    static EnergyDrink() => World.Created += _ => filling = false;

    /// <summary>A drink is being taken.</summary>
    public static bool Filling => filling;

    public Animator? animator;
    public float timer;
    public bool adReady;
    public GameObject? EnergyRVBadge;
    bool holdsBusyPanel;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        EnergyRVBadge = GameUtils.DeepChild(gameObject, "EnergyRVBadge");
    }

    protected override void OnEnable() => timer = 2f;

    protected override void OnDisable() => EndFilling();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (!filling)
        {
            if (timer >= 2f)
            {
                adReady = true;
                EnergyRVBadge?.SetActive(false);
                timer = 0f;
            }
            if (BottomMenu.Instance?.GetEnergyDrinkPos() is { } pos) transform.Position = pos.Position;
            animator?.SetBool("Ready", PetStatus.sleeping && PetStatus.wakefullness < 0.9f && adReady);
            return;
        }
        if (!PetStatus.sleeping)
        {
            // Woken some other way (the developer tools): the drink ends and input comes back.
            EndFilling();
            return;
        }
        if (PetStatus.wakefullness >= 1f)
        {
            EndFilling();
            SleepRoomMenu.Instance?.OnLamp();
        }
    }

    /// <summary>A tap on the drink; one already filling does nothing.</summary>
    public void OnPress()
    {
        if (filling || !PetStatus.sleeping) return;
        filling = true;
        holdsBusyPanel = true;
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow();
        animator?.SetBool("Active", true);
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("EnergyDrink");
        AppManager.AnalyticsEvent("EnergyDrinkTaken");
    }

    void EndFilling()
    {
        if (!filling) return;
        filling = false;
        animator?.SetBool("Active", false);
        if (holdsBusyPanel) Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        holdsBusyPanel = false;
    }

    /// <summary>No ad is ever shown here; nothing to skip.</summary>
    public void AdErrorSkip() { }
}
