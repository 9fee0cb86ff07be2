/*
 * Runs one round on the board as a state machine that Update advances each frame. A round begins
 * once curLevelData and the flags are written and INIT_LEVEL is entered; the reset runs, behind
 * the overlay if a fade is wanted, and LoadObjectsInLevel sends the tiles to their places before
 * IDLE. PressItem moves a tile from _itemsInLevel to _itemsBuffer, and MAGAZINE_MOVE lets tiles
 * settle and triples vanish until the board is IDLE again or FINISH_ANIMATIONS reports the result.
 * Tiles are pooled, so a returned tile must also leave the list that held it.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The Tiles board: lays the round's layout with its tiles, takes picked tiles into the magazine,
/// lets triples vanish, tells the manager when the round is won or lost, and gives the tutorial's
/// hints. The round clock, the score and the coins belong to the manager.
/// </summary>
public sealed partial class SortingGameFlow : Component
{
    /// <summary>
    /// OFF and FINISHED have no case in Update, so the board rests there until SetState is called
    /// from outside the frame loop.
    /// </summary>
    public enum GameState { OFF = 0, INIT_LEVEL = 1, MOVING_TILES_TO_START = 2, IDLE = 3, MAGAZINE_MOVE = 4, FINISH_ANIMATIONS = 5, FINISHED = 6 }

    enum EndResult { NONE, WON, LOST }

    public GameObject? itemPref;

    public static SortingGameFlow? Instance => Sole<SortingGameFlow>.Instance;

    public event Action? ActionItemPressed;
    public event Action? ActionTilesDisappear;
    public event Action<PickableItem>? ActionBonus;

    /// <summary>
    /// CheckLostRound compares loose tiles with this number, so six may lie unmatched and the
    /// seventh loses the round.
    /// </summary>
    public const int magazineSize = 7;
    /// <summary>
    /// Only the starting stock: TakeTile instantiates another tile whenever the stack is empty, so
    /// a larger layout still works.
    /// </summary>
    public const int PoolPrefill = 70;

    /// <summary>The board's own random sequence: a run deals the same tiles however much the pet screen drew before.</summary>
    internal static GameRandom.Generator Rng => GameRandom.Stream("Tiles");

    public GameState state;
    public LevelData? curLevelData;
    public bool isTutorial, hasBonusTiles, needFade;
    public List<MagazineTile> bufferLineReference = new();
    public List<PickableItem> _itemsBuffer = new();
    public List<PickableItem> _itemsInLevel = new();
    readonly Stack<PickableItem> _tilesPool = new();
    bool poolReady;
    public Transform? levelRoot;
    public List<Transform> levelsHirearchy = new();
    public DependenciesStructure<PickableItem>? _dependencies;
    public List<Sprite> spritesInGame = new();
    /// <summary>
    /// Seconds since the last SetState. The tutorial's one-second wait and the three seconds after
    /// a win are both measured with it.
    /// </summary>
    public float timer;
    public PickableItem? pointIngTile;
    /// <summary>
    /// Guards the win coins, because FinishAnimations runs every frame while the end plays out.
    /// InitLevel clears it for the next round.
    /// </summary>
    public bool coinsShot;
    /// <summary>
    /// Layouts stay here across rounds, so a design is loaded and instantiated once until
    /// DestroyLevelDesigns empties the cache.
    /// </summary>
    public readonly Dictionary<LevelDesign, (TileLayout template, GameObject instance)> _loadedDesignStructs = new();

    // The overlay step of a level start: waiting to ask it in, and whether the reset behind it ran.
    bool waitingForOverlay, levelInitDone;
    readonly List<PickableItem> vanishing = new();

    protected override void Awake()
    {
        Sole<SortingGameFlow>.Claim(this);
        levelRoot = GameUtils.DeepChild(transform, "LevelHirearchy");
    }

    protected override void OnDestroy()
    {
        Sole<SortingGameFlow>.Release(this);
    }

    static SortingGameManager? Manager => SortingGameManager.Instance;
    static bool ManagerPlaying => Manager is { state: SortingGameManager.State.PLAY_ROUND };

    /// <summary>
    /// Entering IDLE can nest a second SetState, so after SetState(IDLE) the state may already be
    /// FINISH_ANIMATIONS. Callers should read state again instead of assuming IDLE.
    /// </summary>
    public void SetState(GameState s)
    {
        state = s;
        timer = 0f;
        switch (s)
        {
            case GameState.INIT_LEVEL:
                levelInitDone = false;
                waitingForOverlay = needFade;
                // Without a fade the reset runs inside this call, which is why the level and flags
                // have to be written before INIT_LEVEL is entered.
                if (!needFade) InitLevel();
                break;
            case GameState.IDLE:
                if (FinishIfGameEnd() != EndResult.NONE) SetState(GameState.FINISH_ANIMATIONS);
                break;
        }
    }

    /// <summary>The manager's road into a round; the same as writing the four fields and entering INIT_LEVEL.</summary>
    public void StartRound(LevelData lvlData, bool isTutorial, bool needFade, bool hasBonusTiles)
    {
        curLevelData = lvlData;
        this.isTutorial = isTutorial;
        this.needFade = needFade;
        this.hasBonusTiles = hasBonusTiles;
        SetState(GameState.INIT_LEVEL);
    }

    /// <summary>
    /// The or belongs to the pattern, so the manager's PLAY_ROUND is required for both board
    /// states. FINISH_ANIMATIONS is left out, which stops the manager from testing its time limit
    /// while an end is playing.
    /// </summary>
    public bool IsPlaying() => ManagerPlaying && state is GameState.IDLE or GameState.MAGAZINE_MOVE;
    public bool IsGameLoading() => state is GameState.INIT_LEVEL or GameState.MOVING_TILES_TO_START;
    public Transform? LevelRoot() => levelRoot;
    public bool CheckLevelNeedFade(int lvl) => needFade;

    // ------------------------------------------------------------------ the pool and the level start

    void InitTilesPool()
    {
        if (poolReady) return;
        poolReady = true;
        levelRoot ??= GameUtils.DeepChild(transform, "LevelHirearchy");
        levelsHirearchy.Clear();
        // The layers are collected before any tile exists, since new tiles are also created under
        // levelRoot and would otherwise be listed as layers.
        if (levelRoot is not null) foreach (var c in levelRoot.Children) levelsHirearchy.Add(c);
        // All the tiles are taken first and returned afterwards. Returning each one at once would
        // make the next TakeTile pop the same tile, and the pool would end up holding one.
        var taken = new List<PickableItem>(PoolPrefill);
        for (int i = 0; i < PoolPrefill; i++) taken.Add(TakeTile());
        foreach (var t in taken) ReturnTile(t);
    }

    PickableItem TakeTile()
    {
        PickableItem tile;
        if (_tilesPool.Count > 0) tile = _tilesPool.Pop();
        else
        {
            var go = Instantiate(itemPref!, levelRoot);
            go.Name = "Tile";
            tile = go.GetComponent<PickableItem>()!;
        }
        tile.gameObject.SetActive(true);
        tile.ResetItem();
        return tile;
    }

    /// <summary>
    /// Pushes without looking for duplicates, so the caller must drop the tile from its list; a
    /// tile pushed twice could be dealt to two places.
    /// </summary>
    void ReturnTile(PickableItem tile)
    {
        tile.SetState(PickableItem.ItemState.OFF);
        tile.gameObject.SetActive(false);
        // Tiles in play hang under a layer, so they are moved back to the common root before they
        // wait in the pool.
        if (levelRoot is not null && tile.transform.Parent != levelRoot) tile.transform.SetParent(levelRoot, false);
        _tilesPool.Push(tile);
    }

    /// <summary>
    /// With includeBuffer false the magazine's tiles stay where they are, as after a lost round;
    /// the next InitLevel or ClearAll then returns them.
    /// </summary>
    public void ReleaseRemainingItems(bool includeBuffer)
    {
        if (includeBuffer)
        {
            foreach (var t in _itemsBuffer) ReturnTile(t);
            _itemsBuffer.Clear();
        }
        foreach (var t in _itemsInLevel) ReturnTile(t);
        _itemsInLevel.Clear();
        Log.Info("Released All remaining items");
    }

    public void DestroyLevelDesigns()
    {
        foreach (var (_, (_, inst)) in _loadedDesignStructs) Destroy(inst);
        Resources.UnloadUnusedAssets();
        _loadedDesignStructs.Clear();
    }

    /// <summary>
    /// Returns the tiles to the pool before the layouts and the graph go, and ends in OFF. The pool
    /// itself is kept, so a later round can start without filling it again.
    /// </summary>
    public void ClearAll()
    {
        ReleaseRemainingItems(true);
        DestroyLevelDesigns();
        _dependencies?.Release();
        _dependencies = null;
        pointIngTile = null;
        SetState(GameState.OFF);
    }

    void InitLevel()
    {
        ReleaseRemainingItems(true);
        InitTilesPool();
        _itemsBuffer = new List<PickableItem>();
        _itemsInLevel = new List<PickableItem>();
        // Looked up at each start. If there is no "Magazines" child the list is empty, and
        // RefreshMagazineUI then moves nothing.
        bufferLineReference = GameUtils.DeepChild(transform, "Magazines") is { } mags
            ? GameUtils.FindDeepChildren<MagazineTile>(mags)
            : new List<MagazineTile>();
        var sprites = Manager?._gameSettings?.ItemsSprites;
        // An empty array stops the start just like a missing one, and levelInitDone stays false,
        // so Update does not go on to lay out tiles.
        if (sprites is null || sprites.Length == 0) throw new ArgumentNullException(nameof(sprites), "Missing sprites for game");
        spritesInGame = new List<Sprite>(sprites);
        Manager?.ResetProgressBar();
        Manager?.RefreshBackground();
        coinsShot = false;
        // Set after the reset's work because Update waits for this flag before laying out. With a
        // fade, InitLevel runs as the overlay's callback, in a frame Update can't foresee.
        levelInitDone = true;
        // The tutorial's finger belongs to the board from here on.
        if (isTutorial) FingerPanel.Instance?.Hide();
    }

    void LayOutAndStart()
    {
        LoadObjectsInLevel(curLevelData?.numOfTriples ?? 0);
        SetState(GameState.MOVING_TILES_TO_START);
    }

    /// <summary>
    /// The instance is kept inactive because only its places are read, for position, size, order
    /// and layer. On a missing layout it logs and returns null, which LoadObjectsInLevel treats as
    /// a layout with no places.
    /// </summary>
    GameObject? GetLevelDesign(LevelDesign design)
    {
        if (_loadedDesignStructs.TryGetValue(design, out var cached)) return cached.instance;
        var template = Resources.Load<TileLayout>(TileLayout.ResourceFolder + design);
        if (template is null || levelRoot is null)
        {
            Log.Error("No tile layout " + TileLayout.ResourceFolder + design);
            return null;
        }
        var inst = template.Instantiate(levelRoot);
        inst.SetActive(false);
        _loadedDesignStructs[design] = (template, inst);
        return inst;
    }

    /// <summary>Lays the round's tiles on the first 3 × <paramref name="numOfTriples"/> places, builds the graph and deals.</summary>
    public void LoadObjectsInLevel(int numOfTriples)
    {
        var design = GetLevelDesign(curLevelData?.design ?? LevelDesign.Design1);
        var places = design is null ? new List<LevelDesignTile>() : GameUtils.FindDeepChildren<LevelDesignTile>(design.transform);
        int n = 3 * numOfTriples;
        // A layout that failed to load has zero places, so it ends here too for any level with at
        // least one triple.
        if (places.Count < n) throw new ArgumentException("Loaded a tile structure without enough tiles for this level");
        var placeWorld = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            var tile = TakeTile();
            _itemsInLevel.Add(tile);
            var place = places[k];
            tile.levelInDesign = place.levelInDesign;
            // levelInDesign counts from 1 and the list from 0. With two layers, a place on level 3
            // gives Clamp(2, 0, 1) = 1, the top layer. The inner Max keeps the upper bound at 0
            // when there are no layers, as Clamp throws if the maximum is below the minimum.
            int layer = Math.Clamp(place.levelInDesign - 1, 0, Math.Max(0, levelsHirearchy.Count - 1));
            if (levelsHirearchy.Count > 0) tile.transform.SetParent(levelsHirearchy[layer], false);
            var prt = (RectTransform)place.transform;
            var trt = (RectTransform)tile.transform;
            trt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, prt.Size);
            trt.Pivot = Vector2.Zero;
            trt.AnchoredPosition = prt.AnchoredPosition;
            tile.transform.SetSiblingIndex(place.transform.GetSiblingIndex());
            // The world position is remembered while the tile lies on its place, because the last
            // loop moves the tile away and needs it as the target of the flight.
            placeWorld[k] = tile.transform.Position;
        }
        // The graph has to be built while the tiles lie on their final places, since
        // IsTilesDependent compares their rectangles. After the loop below they share one anchored
        // position, and the overlaps would mean nothing.
        _dependencies = new DependenciesStructure<PickableItem>(_itemsInLevel, IsTilesDependent);
        var free = _dependencies.GetPossibleItems();
        foreach (var t in _itemsInLevel) t.Pickable = Array.IndexOf(free, t) >= 0;
        SetSpritesOnTiles(numOfTriples);
        for (int k = 0; k < n; k++)
        {
            var tile = _itemsInLevel[k];
            ((RectTransform)tile.transform).AnchoredPosition = new Vector2(0f, 800f);
            tile.GoToInitPos(new Vector2(placeWorld[k].X, placeWorld[k].Y));
        }
        Owner.Expect(AudioManager.Instance, "Play")?.Play("CardsDraw", 0.2f);
    }

    /// <summary>t1 covers t2: it lies exactly one layer above and their rectangles overlap.</summary>
    public static bool IsTilesDependent(PickableItem t1, PickableItem t2) =>
        t1.levelInDesign == t2.levelInDesign + 1 && t1.IsOverlapping(t2);

    // ------------------------------------------------------------------ picks and the magazine

    /// <summary>A pressed tile's pick: into the magazine, a triple marked, the end tested, the free tiles refreshed.</summary>
    public void PressItem(PickableItem pressedTile)
    {
        // The triple is marked before the end is tested. If six loose tiles lie in the magazine
        // and the seventh completes a triple, four unmarked ones remain and play goes on; tested
        // earlier, the same pick would lose.
        MoveItemToBuffer(pressedTile);
        int run = CheckThreeMatchInMagazine(t => !t.IsPartOfMatch);
        if (run >= 0) HandleThreeMatch(run);
        if (FinishIfGameEnd() != EndResult.NONE) SetState(GameState.FINISH_ANIMATIONS);
        else
        {
            RefreshMagazineUI();
            SetState(GameState.MAGAZINE_MOVE);
        }
        // Taking the tile out of the graph is what uncovers those beneath it, so Pickable is
        // recomputed for the whole board only after the removal.
        _dependencies?.RemoveItem(pressedTile);
        var free = _dependencies?.GetPossibleItems() ?? Array.Empty<PickableItem>();
        foreach (var t in _itemsInLevel) t.Pickable = Array.IndexOf(free, t) >= 0;
        ActionItemPressed?.Invoke();
    }

    /// <summary>
    /// Inserts the tile behind the last unmarked one with the same picture, or at the end. Picking
    /// B into A, B, C gives A, B, B, C. Equal tiles thus stay neighbours, which
    /// CheckThreeMatchInMagazine relies on; marked tiles are skipped because their triple is
    /// already complete.
    /// </summary>
    void MoveItemToBuffer(PickableItem tile)
    {
        int at = -1;
        for (int i = 0; i < _itemsBuffer.Count; i++)
            if (!_itemsBuffer[i].IsPartOfMatch && ReferenceEquals(_itemsBuffer[i].sprite, tile.sprite)) at = i;
        at = at < 0 ? _itemsBuffer.Count : at + 1;
        _itemsInLevel.Remove(tile);
        _itemsBuffer.Insert(at, tile);
    }

    void HandleThreeMatch(int first)
    {
        for (int i = first; i < first + 3; i++) _itemsBuffer[i].MarkPartOfMatch();
    }

    /// <summary>The index of the first of three neighbours with one picture that meet the condition, or -1.</summary>
    public int CheckThreeMatchInMagazine(Func<PickableItem, bool>? condition)
    {
        int c = 1;
        for (int k = 0; k + 1 < _itemsBuffer.Count; k++)
        {
            var a = _itemsBuffer[k];
            var b = _itemsBuffer[k + 1];
            bool counts = (condition is null || (condition(a) && condition(b))) && ReferenceEquals(a.sprite, b.sprite);
            if (counts)
            {
                // c is the length of the current run. In A, B, B, B the pair at k = 1 raises it to
                // 2, and the pair at k = 2 completes the triple, so the result is k - 1 = 1.
                if (c == 2) return k - 1;
                c++;
            }
            else c = 1;
        }
        return -1;
    }

    /// <summary>Tile i goes to magazine place i; an index past the last place lies on the last place.</summary>
    public void RefreshMagazineUI()
    {
        // Without places the Math.Min below would give the index -1.
        if (bufferLineReference.Count == 0) return;
        for (int i = 0; i < _itemsBuffer.Count; i++)
        {
            var p = bufferLineReference[Math.Min(i, bufferLineReference.Count - 1)].transform.Position;
            _itemsBuffer[i].GoToBuffer(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>
    /// Marked tiles are ignored, so the last pick counts as a win at once, while its triple is
    /// still on the way to the magazine.
    /// </summary>
    bool CheckWinRound() => _itemsInLevel.Count == 0 && !_itemsBuffer.Any(t => t.IsLive && !t.IsPartOfMatch);
    bool CheckLostRound() => _itemsBuffer.Count(t => t.IsLive && !t.IsPartOfMatch) >= magazineSize;

    EndResult FinishIfGameEnd() => CheckWinRound() ? EndResult.WON : CheckLostRound() ? EndResult.LOST : EndResult.NONE;

    /// <summary>The first triple at rest in the magazine vanishes, one tile after another.</summary>
    void FindThreeTilesMatchAndDisappear()
    {
        int run = CheckThreeMatchInMagazine(t => t.IsReadyToDissapear);
        if (run < 0) return;
        ActionTilesDisappear?.Invoke();
        var three = new[] { _itemsBuffer[run], _itemsBuffer[run + 1], _itemsBuffer[run + 2] };
        // Each of the three tiles calls this when it has vanished. The first calls find a tile
        // that is not yet OFF and return; the one that finds all three OFF clears them away and
        // closes the gap.
        void Done()
        {
            if (three.Any(t => t.state != PickableItem.ItemState.OFF)) return;
            foreach (var t in three)
            {
                // A tile no longer in the magazine was already released, for example by
                // ReleaseRemainingItems, and must not enter the pool a second time.
                if (!_itemsBuffer.Remove(t)) return;
                ReturnTile(t);
            }
            RefreshMagazineUI();
        }
        for (int i = 0; i < 3; i++)
        {
            if (three[i].BonusType != PickableItem.BonusT.NONE) ActionBonus?.Invoke(three[i]);
            three[i].Dissapear(i * 0.15f, Done);
        }
    }

    // ------------------------------------------------------------------ the frame

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (isTutorial) HandleTutorial();
        switch (state)
        {
            case GameState.INIT_LEVEL:
                var overlay = LevelsLoader.Instance;
                // The flag is cleared before the overlay is asked, so Show is called once. With no
                // overlay the reset runs directly, and the layout follows in the next frame.
                if (waitingForOverlay)
                {
                    // Asked in only once it is idle, so the reset behind it always runs.
                    if (overlay is null) { waitingForOverlay = false; InitLevel(); }
                    else if (overlay.CanPerformAnimation()) { waitingForOverlay = false; overlay.Show(InitLevel); }
                    break;
                }
                if (!levelInitDone || (overlay is not null && !overlay.CanPerformAnimation())) break;
                // Clearing levelInitDone keeps the following frames from calling Hide again while
                // its callback, LayOutAndStart, is still to come.
                if (needFade && overlay is not null) { levelInitDone = false; overlay.Hide(LayOutAndStart); }
                else LayOutAndStart();
                break;
            case GameState.MOVING_TILES_TO_START:
                if (!_itemsInLevel.Any(t => t.IsMoving || t.IsBetweenMoving)) SetState(GameState.IDLE);
                break;
            case GameState.MAGAZINE_MOVE:
                // While the manager is paused or has ended the round on time, no triple starts to
                // vanish and the state stays as it is.
                if (!ManagerPlaying) break;
                FindThreeTilesMatchAndDisappear();
                // Marked tiles also hold the board here, so IDLE and its end test come only after
                // finished triples have left the magazine.
                if (!_itemsBuffer.Any(t => t.IsDisappearing || t.IsMoving || t.IsBetweenMoving || t.IsPartOfMatch || !t.IsLive))
                {
                    SetState(GameState.IDLE);
                    if (state != GameState.MAGAZINE_MOVE) break;
                }
                if (_itemsInLevel.Count == 0) { SetState(GameState.FINISH_ANIMATIONS); break; }
                RefreshMagazineUI();
                break;
            case GameState.FINISH_ANIMATIONS:
                FinishAnimations();
                break;
        }
    }

    void FinishAnimations()
    {
        RefreshMagazineUI();
        if (_itemsBuffer.Any(t => t.IsMoving || t.IsBetweenMoving)) return;
        var manager = Manager;
        // A pause keeps the end pending. Without this return the test below would take it for a
        // round already over and the result would never be reported.
        if (manager is { state: SortingGameManager.State.PAUSE }) return;
        // Also true when there is no manager, so the code below can use manager! without a check.
        if (!ManagerPlaying)
        {
            // The round already ended (time up): a late pick changes nothing.
            SetState(GameState.FINISHED);
            return;
        }
        var end = FinishIfGameEnd();
        if (end == EndResult.WON && !coinsShot)
        {
            coinsShot = true;
            manager!.AddGameCoins(manager.CalcCoins(), true, true);
        }
        FindThreeTilesMatchAndDisappear();
        // A win waits until three seconds after this state was entered, which leaves time for the
        // last triple and the coins. A loss is reported as soon as the tiles have stopped moving.
        if ((end == EndResult.WON && timer >= 3f) || end == EndResult.LOST)
        {
            SetState(GameState.FINISHED);
            manager!.RoundEnded(end == EndResult.WON);
        }
    }

    /// <summary>The tutorial finger: on a free tile, then on a free tile that matches the magazine's first.</summary>
    void HandleTutorial()
    {
        var finger = FingerPanel.Instance;
        if (finger is null) return;
        if (state == GameState.IDLE)
        {
            if (finger.IsActive(false)) return;
            PickableItem? to = null;
            if (_itemsBuffer.Count == 0) to = LastFree(null);
            else if (timer > 1f) to = LastFree(_itemsBuffer[0].sprite) ?? LastFree(null);
            if (to is null) return;
            finger.Point(to.gameObject, 0.1f, FingerPanel.PointType.ClickShort, false);
            pointIngTile = to;
        }
        else if (state is GameState.MAGAZINE_MOVE or GameState.FINISH_ANIMATIONS)
        {
            // The hint ends only when the tile it points to has been picked; a pick of another
            // tile leaves the finger where it is.
            if (pointIngTile is null || !_itemsBuffer.Contains(pointIngTile)) return;
            pointIngTile = null;
            finger.Hide();
            Manager?.HiderTop?.Hide(false, true);
        }
    }

    /// <summary>
    /// Searches from the end of the list, so the tile laid last wins among equals. A null picture
    /// accepts any tile, but it must be pickable and at rest on its place.
    /// </summary>
    PickableItem? LastFree(Sprite? picture)
    {
        for (int i = _itemsInLevel.Count - 1; i >= 0; i--)
        {
            var t = _itemsInLevel[i];
            if (t.Pickable && t.state == PickableItem.ItemState.IDLE_INIT_POS && (picture is null || ReferenceEquals(t.sprite, picture))) return t;
        }
        return null;
    }
}
