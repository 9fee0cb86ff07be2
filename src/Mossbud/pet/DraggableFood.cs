using Mossbud.Common;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The food on the eat room's plate. The player drags it into the pet's mouth, flicks it towards the
/// mouth, or flicks it away; eating fills fullness by the food's worth and takes one from the stock,
/// and a pet that has just eaten to full refuses more for a minute. It is an image of the UI canvas
/// that moves in the pet's world: its positions are world points under the main camera.
/// </summary>
public sealed class DraggableFood : Component
{
    public enum State { OFF = 0, WAIT = 1, DRAG = 2, SWALLOW = 3, THROW = 4, RETURN = 5 }

    public const float RETURN_DURATION = 0.4f, THROW_DURATION = 0.25f, SWALLOW_DURATION = 0.5f;

    static DraggableFood() => World.Created += _ => lastEatTimeStamp = -999f;
    public static DraggableFood? Instance => Sole<DraggableFood>.Instance;
    public static DraggableFood? instance => Instance;

    /// <summary>Real time since the app started at the last swallow; -999 before any.</summary>
    public static float lastEatTimeStamp = -999f;

    public Animator? animator;
    public UiImage? FoodImage;
    public RectTransform? FoodImageRT;
    public CreateElementFood? foodItem;
    public bool ready;
    public bool canEat = true;
    public State state;
    public float timer;
    public Vector3 posTo, origPos, posFrom;
    public int fingerIndex = -1;

    [ProcessWide("a parse cache of the remote text, the same for every world")]
    static readonly RemoteFloatList worthFactors = new("FoodWorthFactorPerLevel", "2.5,2.5,2,2,1.5,1.5,1");

    public CreateElementFood? FoodItem => foodItem;

    /// <summary>The current drag may end in eating.</summary>
    public bool CanEat => canEat;

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<DraggableFood>.Claim(this);
        animator = GetComponent<Animator>();
        FoodImage = GameUtils.DeepChild<UiImage>(transform, "FoodImage");
        FoodImageRT = FoodImage?.rectTransform;
    }

    protected override void OnEnable()
    {
        World.Current.Input.AddFingerHandlers(OnFingerDown, OnFingerDrag, OnFingerUp);
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        World.Current.Input.RemoveFingerHandlers(OnFingerDown, OnFingerDrag, OnFingerUp);
    }

    /// <summary>Where the food is, in the pet's world.</summary>
    public Vector3 Position
    {
        get => PetSpace.UiToWorld(transform);
        set => PetSpace.PlaceUiAt(transform, value);
    }

    public bool IsTouchingFinger(Finger f) => state == State.DRAG && f.Index == fingerIndex;

    // ------------------------------------------------------------------ showing

    /// <summary>The food comes onto the plate and waits.</summary>
    public void Appear(CreateElementFood food)
    {
        Init();
        gameObject.SetActive(true);
        origPos = EatRoomMenu.Instance?.GetFoodAnchorPos() ?? Position;
        transform.LocalPosition = Vector3.Zero;
        animator?.SetTrigger("Appear");
        Set(food);
        SetState(State.WAIT);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        SetState(State.OFF);
    }

    /// <summary>Puts the food on the plate (its button image, the pivot at its base).</summary>
    public void Set(CreateElementFood food)
    {
        Init();
        foodItem = food;
        if (FoodImage is not null) FoodImage.sprite = food.buttonImage;
        SetPivot();
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        animator?.SetBool("Drag", s == State.DRAG);
        var face = PetFace.Instance;
        switch (s)
        {
            case State.WAIT:
                ShowFinger();
                break;
            case State.SWALLOW:
                lastEatTimeStamp = Time.RealtimeSinceStartup;
                face?.DragFood(false);
                posFrom = Position;
                posTo = PetMouth.Instance?.GetSwallowPos() ?? posFrom;
                animator?.SetTrigger("Disappear");
                face?.MunchFood();
                Eat(face);
                break;
            case State.THROW:
                face?.DragFood(false);
                break;
            case State.RETURN:
                face?.DragFood(false);
                posFrom = Position;
                origPos = EatRoomMenu.Instance?.GetFoodAnchorPos() ?? origPos;
                break;
        }
    }

    /// <summary>The meal: the after-meal reaction, the fullness (all of it during the first feeding) and one portion less.</summary>
    void Eat(PetFace? face)
    {
        if (foodItem is null) return;
        var effect = foodItem.effect;
        if (effect == CreateElementFood.FoodEffect.Normal && UserData.CurrentLevel >= 2)
        {
            float r = GameRandom.Value;
            effect = r > 0.93f ? CreateElementFood.FoodEffect.BurpBig : r > 0.8f ? CreateElementFood.FoodEffect.BurpSmall : CreateElementFood.FoodEffect.Normal;
        }
        face?.SetPostFoodAction((int)effect);
        if (UserData.OnboardingState <= (int)PetOnboardingState.FirstFeed) PetStatus.AddFullness(1f);
        else PetStatus.AddFullness(worthFactors.Get(UserData.CurrentLevel) * foodItem.worth);
        UserData.Instance?.RemoveElementFromInventory(foodItem);
    }

    /// <summary>The image's pivot: the sprite's own (its base) on the plate, its centre once lifted.</summary>
    public void SetPivot()
    {
        if (FoodImageRT is null) return;
        var own = foodItem?.buttonImage?.Pivot ?? FoodArt.Pivot;
        var p = Position;
        float lift = Mathf.Clamp01(1.5f * Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(origPos.X, origPos.Y)));
        FoodImageRT.Pivot = Vector2.Lerp(own, new Vector2(0.5f, 0.5f), lift);
    }

    /// <summary>During the first feeding: the finger traces the way from the food to the mouth.</summary>
    public void ShowFinger()
    {
        if (UserData.OnboardingState != (int)PetOnboardingState.FirstFeed || state != State.WAIT) return;
        var mouth = PetMouth.Instance?.SwallowTarget;
        if (mouth is null || FingerPanel.Instance is not { } finger) return;
        finger.ShowPath(new List<GameObject> { gameObject, mouth.gameObject }, 1.2f, 1.8f);
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        var face = PetFace.Instance;
        switch (state)
        {
            case State.DRAG:
                Position += (posTo - Position) * Mathf.Clamp01(dt * 10f);
                face?.LookAt(posTo, 200);
                break;
            case State.SWALLOW:
                Position = Vector3.Lerp(posFrom, posTo, Easings.QuinticEaseOut(Mathf.Clamp01(timer / SWALLOW_DURATION)));
                face?.LookAt(posTo, 200);
                if (timer >= SWALLOW_DURATION) EatRoomMenu.Instance?.TryShowFood(0);
                break;
            case State.THROW:
                Position = Vector3.Lerp(posFrom, posTo, Easings.SineEaseOut(Mathf.Clamp01(timer / THROW_DURATION)));
                if (timer >= THROW_DURATION && foodItem is not null) Appear(foodItem);
                break;
            case State.RETURN:
                Position = Vector3.Lerp(posFrom, origPos, Easings.SineEaseOut(Mathf.Clamp01(timer / RETURN_DURATION)));
                if (timer >= RETURN_DURATION) SetState(State.WAIT);
                break;
            default:
                return;
        }
        SetPivot();
    }

    // ------------------------------------------------------------------ the finger

    void OnFingerDown(Finger f)
    {
        if (UserData.OnboardingState == (int)PetOnboardingState.FirstFeed) FingerPanel.Instance?.Hide();
        if (ModalPanel.IsAnyActive || !f.StartedOverGui || (FoodStore.Instance?.IsActive ?? false)) return;
        if (FoodImageRT is null || !RectTransformUtility.RectangleContainsScreenPoint(FoodImageRT, f.ScreenPosition)) return;
        if (state is not (State.WAIT or State.RETURN)) return;
        fingerIndex = f.Index;
        posFrom = posTo = Position;
        canEat = !(PetStatus.fullness >= 0.995f && Time.RealtimeSinceStartup - lastEatTimeStamp < 60f);
        var face = PetFace.Instance;
        face?.DragFood(true);
        if (face?.IsSick ?? false) BottomMenu.Instance?.WashCTA();
        SetState(State.DRAG);
    }

    void OnFingerDrag(Finger f)
    {
        if (state != State.DRAG || f.Index != fingerIndex) return;
        posTo = posFrom + (PetSpace.ScreenToWorld(f.ScreenPosition) - PetSpace.ScreenToWorld(f.StartScreenPosition));
    }

    void OnFingerUp(Finger f)
    {
        if (state != State.DRAG || f.Index != fingerIndex) return;
        bool eat = canEat && !(PetFace.Instance?.IsSick ?? false);
        var mouth = PetMouth.Instance;
        var p = Position;
        if (mouth is not null && mouth.CheckPoint(p))
        {
            SetState(eat ? State.SWALLOW : State.RETURN);
            return;
        }
        var flick = PetSpace.Flick(f);
        if (flick == Vector2.Zero)
        {
            SetState(State.RETURN);
            return;
        }
        var swallow = mouth?.GetSwallowPos() ?? p;
        if (PetSpace.FlickTowards(flick, new Vector2(swallow.X - p.X, swallow.Y - p.Y)))
        {
            SetState(eat ? State.SWALLOW : State.RETURN);
            return;
        }
        posFrom = p;
        posTo = posFrom + 3f * Vector3.Normalize(new Vector3(flick, 0f));
        SetState(State.THROW);
    }
}
