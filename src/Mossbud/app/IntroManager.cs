using Mossbud.Common;
using System.Collections;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.App;

/// <summary>
/// Drives the first-run intro: a knock at the door, a parcel on the doorstep, and a slime that
/// splats out of it. Its progress is the profile's onboarding state.
/// </summary>
public sealed class IntroManager : Component
{
    public static IntroManager? Instance => Sole<IntroManager>.Instance;

    /// <summary>The audio manager to copy in when the intro scene runs on its own (none is set: the intro then plays silent).</summary>
    public GameObject? audioManagerPrefab;

    public Light? introLight;
    public Camera? cam;
    public Animator? animator;
    public GameObject? DoorKnob, SlimePackage, BlockCanvas;
    public Graphic? Slime;
    public List<Graphic> allMeshes = new();
    bool subscribed;
    bool started;

    protected override void Awake()
    {
        Sole<IntroManager>.Claim(this);
        Slime = GameUtils.DeepChild<Graphic>(transform, "Slime");
        allMeshes = GetComponentsInChildren<Graphic>(true);
        DoorKnob = GameUtils.DeepChild(gameObject, "DoorKnob");
        SlimePackage = GameUtils.DeepChild(gameObject, "SlimePackage");
        BlockCanvas = GameUtils.DeepChild(gameObject, "BlockCanvas");
        introLight = GetComponentInChildren<Light>(true);
        cam = GetComponentInChildren<Camera>(true);
        animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (AppManager.Instance is null)
        {
            if (audioManagerPrefab is not null && AudioManager.Instance is null) Instantiate(audioManagerPrefab);
            GetComponentInChildren<CameraStacker>(true)?.ForceBaseCamera();
            return;
        }
        World.Current.Input.FingerDown += OnFingerDown;
        subscribed = true;
        // The gate may have closed before this scene arrived: then the intro starts now.
        if (AppManager.Instance.IsGateClosed) StartIntro();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        World.Current.Input.FingerDown -= OnFingerDown;
        subscribed = false;
    }

    public void StartIntro()
    {
        if (started) return;
        started = true;
        UserData.OnboardingState = (int)PetOnboardingState.IntroStart;
        animator?.SetTrigger("Start");
    }

    /// <summary>Called by the intro animation when the player should act.</summary>
    public void ShowFinger()
    {
        var finger = FingerPanel.Instance;
        if (finger is null) return;
        finger.SetConvertCam(cam);
        finger.Hide();
        GameObject? target = null;
        switch (UserData.OnboardingState)
        {
            case (int)PetOnboardingState.IntroWaitBox:
                target = SlimePackage;
                break;
            case (int)PetOnboardingState.IntroStart:
                UserData.OnboardingState = (int)PetOnboardingState.IntroWaitKnock;
                target = DoorKnob;
                break;
        }
        if (target is not null) finger.Point(target, 3f, FingerPanel.PointType.PointUp, false);
    }

    public void OnFingerDown(Finger f)
    {
        FingerPanel.Instance?.Hide();
        switch (UserData.OnboardingState)
        {
            case (int)PetOnboardingState.IntroStart:
            case (int)PetOnboardingState.IntroWaitKnock:
                animator?.SetTrigger("OpenDoor");
                UserData.OnboardingState = (int)PetOnboardingState.IntroWaitBox;
                break;
            case (int)PetOnboardingState.IntroWaitBox:
                TintSlime();
                animator?.SetTrigger("OpenPackage");
                UserData.OnboardingState = (int)PetOnboardingState.IntroSlimeAppear;
                break;
        }
    }

    /// <summary>The parcel's slime (and its splat) is the pet that the pet screen shows next: its colour.</summary>
    void TintSlime()
    {
        var color = MossbudManager.PetColor().WithAlpha(1f);
        if (Slime is not null) Slime.color = color;
        if (GameUtils.DeepChild<Graphic>(transform, "Splat") is { } splat) splat.color = color.WithAlpha(0.9f);
    }

    /// <summary>Called by the intro animation when the slime has landed.</summary>
    public void OnSplatComplete()
    {
        foreach (var g in allMeshes) if (g.IsAlive() && g != Slime) g.Enabled = false;
        BlockCanvas?.SetActive(false);
        StartCoroutine(FadeSlime());
    }

    public IEnumerator FadeSlime()
    {
        Slimer.Instance?.MakeRandomForce(1f);
        var color = Slime?.color ?? Color.White;
        float intensity = introLight?.Intensity ?? 0f;
        float timer = 0f, duration = 0.3f;
        while (timer <= duration)
        {
            if (introLight is not null) introLight.Intensity = Mathf.Lerp(intensity, 0f, timer / (duration * 0.5f));
            if (Slime is not null) Slime.color = new Color(color.R, color.G, color.B, Mathf.Lerp(1f, 0f, timer / duration));
            timer += Time.DeltaTime;
            yield return null;
        }
        FingerPanel.Instance?.SetConvertCam(null);
        if (!UserData.OnBoardingDone)
        {
            UserData.OnboardingState = (int)PetOnboardingState.TouchForEyes;
            PetFace.Instance?.ShowFinger();
        }
        Destroy(gameObject);
    }
}
