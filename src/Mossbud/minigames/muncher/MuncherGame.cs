using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Muncher;

/// <summary>
/// The Muncher playfield: food and bombs fall in the columns, every third catch is a harder step
/// that pays coins, a food on the floor or a bomb eaten costs a life; the pause panel and any modal
/// popup freeze it. A layout fixer: the ground follows the floor marker and the basket its column.
/// </summary>
public sealed class MuncherGame : ResizerBase
{
    public enum State { OFF = 0, PLAY = 1, CONTINUE_POPUP = 2, END_DELAY = 3, ROUND_END = 4 }

    public const string gameID = "Muncher";
    public const float EndDelay = 1.4f;

    /// <summary>The playfield's own random sequence: a run drops the same items however much the pet screen drew before.</summary>
    internal static GameRandom.Generator Rng => GameRandom.Stream(gameID);

    static Transform? floorPos, floorPosBomb;
    static MuncherGame() => World.Created += _ => floorPos = floorPosBomb = null;
    public static MuncherGame? Instance => Sole<MuncherGame>.Instance;

    public State state;
    public float timer;
    public float minInterval = 0.7f, maxInterval = 1.2f;
    public float bombProb, twoProb = 0.2f;
    public List<Sprite> foodOptions = new();
    public List<Sprite> bombOptions = new();
    public float spawnProb = 0.02f;
    public float lastSpawnTime;
    public List<Transform> BasketSpots = new();
    public Transform? lastSpot;
    public bool mustBomb;
    public MuncherBasket? Basket;
    public Transform? Arena, ItemsHolder, GroundAnchor;
    public int cnt, rnd;
    public List<MuncherFallingItem> fallingItems = new();
    public MuncherFallingItem? baseFallingItem;
    public Camera? GameCamera;
    /// <summary>The HUD pieces that reach lowest over the playfield: items stay hidden until clear of them.</summary>
    RectTransform? roundPanel, livesView;
    bool freeze;
    bool found;

    public bool Freeze
    {
        get => freeze;
        set
        {
            freeze = value;
            foreach (var i in fallingItems) i.Freeze = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Find();
    }

    void Find()
    {
        if (found) return;
        found = true;
        Sole<MuncherGame>.Claim(this);
        Arena = GameUtils.DeepChild(transform, "Arena");
        floorPos = GameUtils.DeepChild(transform, "FloorPos");
        floorPosBomb = GameUtils.DeepChild(transform, "FloorPosBomb");
        GroundAnchor = Arena is null ? null : GameUtils.DeepChild(Arena, "GroundAnchor");
        if (GameUtils.DeepChild(transform, "BasketSpots") is { } spots) foreach (var c in spots.Children) BasketSpots.Add(c);
        Basket = Arena is null ? null : GameUtils.DeepChild<MuncherBasket>(Arena, "Basket");
        Basket?.SetSpots(BasketSpots);
        ItemsHolder = Arena is null ? null : GameUtils.DeepChild(Arena, "ItemsHolder");
        roundPanel = GameUtils.DeepChild(transform, "RoundPanel") as RectTransform;
        livesView = GameUtils.DeepChild(transform, "LivesView") as RectTransform;
        baseFallingItem = ItemsHolder is null ? null : GameUtils.FindDeepChildren<MuncherFallingItem>(ItemsHolder).FirstOrDefault();
        if (baseFallingItem is not null)
        {
            baseFallingItem.SetState(MuncherFallingItem.State.OFF);
            fallingItems.Add(baseFallingItem);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Sole<MuncherGame>.Release(this);
    }

    /// <summary>The ground at the floor's height, the basket back on its column.</summary>
    public override void Fix()
    {
        Find();
        if (GroundAnchor is not null && floorPos is not null)
        {
            var g = GroundAnchor.Position;
            GroundAnchor.Position = new Vector3(g.X, floorPos.Position.Y, g.Z);
        }
        Basket?.Fix();
    }

    /// <summary>
    /// The world height of the HUD's lowest edge (the round and lives pills, as laid out on this
    /// screen); an item shows only once its top is below it, so food never slides under the pills.
    /// </summary>
    public float HudBottomY
    {
        get
        {
            if (GameCamera is null) return float.PositiveInfinity;
            float y = float.PositiveInfinity;
            foreach (var rt in (ReadOnlySpan<RectTransform?>)[roundPanel, livesView])
            {
                if (rt is null || !rt.gameObject.ActiveInHierarchy) continue;
                var b = rt.ScreenBounds;
                float lo = GameCamera.ScreenToWorldPoint(new Vector3(b.XMin, b.YMin, 10f)).Y;
                float hi = GameCamera.ScreenToWorldPoint(new Vector3(b.XMin, b.YMax, 10f)).Y;
                y = Math.Min(y, Math.Min(lo, hi));
            }
            return y;
        }
    }

    public static Vector3 GetFloorPos(bool bomb) => (bomb ? floorPosBomb : floorPos)?.Position ?? new Vector3(0f, -100f, 0f);

    static bool TutorialDone => UserData.GetTutorialDone(gameID);

    // ------------------------------------------------------------------ a game

    public void StartRound()
    {
        SetState(State.PLAY);
        cnt = 0;
        rnd = 0;
        lastSpawnTime = -maxInterval;
        RefreshByRound();
    }

    public void Continue()
    {
        SetState(State.PLAY);
        Basket?.ResetAnims();
        lastSpawnTime = -maxInterval;
        RefreshByRound();
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        Basket?.Look(s == State.PLAY);
    }

    /// <summary>The step's numbers: the intervals shorten, bombs and pairs come more often.</summary>
    public void RefreshByRound()
    {
        MuncherProgressPanel.Instance?.ShowRoundNum(rnd + 1);
        minInterval = Mathf.Lerp(0.7f, 0.4f, Math.Clamp(rnd / 9f, 0f, 1f));
        maxInterval = Mathf.Lerp(1.2f, 0.4f, Math.Clamp(rnd / 14f, 0f, 1f));
        bombProb = rnd == 0 ? 0f : Easings.Apply(0.2f, 0.8f, rnd - 1, 20f, EaseFunc.SineEaseIn);
        twoProb = Easings.Apply(0.2f, 0.7f, rnd - 1, 14f, EaseFunc.SineEaseIn);
    }

    public void Clear()
    {
        foreach (var i in fallingItems) i.Sleep();
        SetState(State.OFF);
    }

    /// <summary>Every item still falling or being eaten fades.</summary>
    public void SoftClear()
    {
        foreach (var i in fallingItems) i.Fade();
    }

    protected override void Update()
    {
        if (freeze)
        {
            var panel = CommonUIManager.Get<GamePausePanel>();
            if ((panel is null || !panel.gameObject.ActiveInHierarchy) && !ModalPanel.IsAnyActive) Freeze = false;
            else return;
        }
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.PLAY:
                TrySpawnItem();
                break;
            case State.END_DELAY:
                if (timer > EndDelay)
                {
                    SetState(State.ROUND_END);
                    MuncherGameManager.Instance?.RoundEnded(false);
                }
                break;
        }
        if (GameUtils.isEditorKeyDown(KeyCode.Left)) Basket?.GoLeft();
        if (GameUtils.isEditorKeyDown(KeyCode.Right)) Basket?.GoRight();
        if (GameUtils.isEditorKeyDown(KeyCode.Up)) { rnd++; RefreshByRound(); }
    }

    // ------------------------------------------------------------------ spawning

    public void TrySpawnItem()
    {
        float d = timer - lastSpawnTime;
        if (d < minInterval) return;
        if (d < maxInterval && Rng.Value > spawnProb) return;
        lastSpot = null;
        mustBomb = false;
        SpawnNow();
        if (TutorialDone && bombProb > 0f && Rng.Value < twoProb) SpawnNow();
        lastSpawnTime = timer;
    }

    public MuncherFallingItem? SpawnNow()
    {
        if (baseFallingItem is null || BasketSpots.Count == 0) return null;
        MuncherFallingItem? item = null;
        foreach (var i in fallingItems) if (i.IsSleeping()) { item = i; break; }
        if (item is null)
        {
            var go = Instantiate(baseFallingItem.gameObject, ItemsHolder);
            go.Name = baseFallingItem.Name;
            item = go.GetComponent<MuncherFallingItem>()!;
            item.Freeze = freeze;
            fallingItems.Add(item);
        }
        if (ItemsHolder is not null && item.transform.Parent != ItemsHolder) item.transform.SetParent(ItemsHolder, false);
        bool bomb = mustBomb || (TutorialDone && Rng.Value < bombProb);
        if (!bomb) mustBomb = true;
        // Before the first catch every item is food.
        if (!TutorialDone) bomb = false;
        item.gameObject.SetActive(true);
        item.Init(bomb ? GetRandomBombIcon() : GetRandomFoodIcon(), bomb);
        Transform column;
        if (TutorialDone)
        {
            var choices = BasketSpots.Where(s => s != lastSpot).ToList();
            column = choices.Count > 0 ? choices[Rng.Range(0, choices.Count)] : BasketSpots[0];
        }
        else
        {
            column = BasketSpots[^1];
            if (FingerPanel.Instance is { } finger && !finger.IsActive(true) && Basket is not null)
                finger.ShowPath(new List<GameObject> { Basket.gameObject, column.gameObject }, 1f, 1.5f);
        }
        lastSpot = column;
        item.Fall(column);
        return item;
    }

    public Sprite GetRandomFoodIcon() => foodOptions[Rng.Range(0, Math.Min(2 * rnd + 2, foodOptions.Count))];
    public Sprite GetRandomBombIcon() => bombOptions[Rng.Range(0, Math.Min(bombOptions.Count, Math.Max(1, rnd - 1)))];

    // ------------------------------------------------------------------ catches and misses

    /// <summary>A food caught: 100 points; every third catch pays the step's coins and the next step begins.</summary>
    public void ItemCollected()
    {
        MuncherGameManager.Instance?.ItemCollected();
        cnt++;
        if (cnt > 2)
        {
            MuncherGameManager.Instance?.AddRoundCoins(rnd);
            cnt = 0;
            rnd++;
            RefreshByRound();
        }
    }

    /// <summary>A food on the floor or a bomb eaten: a life, once the tutorial is done and while playing.</summary>
    public void Fail()
    {
        if (!TutorialDone || state != State.PLAY) return;
        if (MuncherGameManager.Instance is { } m && !m.LostLife()) OnFailRound();
    }

    public void OnFailRound()
    {
        SoftClear();
        SetState(State.CONTINUE_POPUP);
        void Continue()
        {
            MuncherGameManager.Instance?.AddLives(2);
            this.Continue();
        }
        void Stop()
        {
            Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndBad", 0.8f);
            SetState(State.END_DELAY);
        }
        if (CommonUIManager.Get<GameContinuePopup>() is { } popup) popup.Show(gameID, Continue, Stop);
        else Stop();
    }
}
