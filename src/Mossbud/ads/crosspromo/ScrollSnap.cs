using System.Numerics;
using Mossbud.Platform;

namespace Kestovar.Testing.Components;

/// <summary>The scroller's page-changed event, carrying the new page index.</summary>
public sealed class ScrollChangeEvent
{
    readonly UiEvent<int> listeners = new();

    public void AddListener(Action<int> a) => listeners.AddListener(a);
    public void RemoveListener(Action<int> a) => listeners.RemoveListener(a);
    public void RemoveAllListeners() => listeners.RemoveAllListeners();
    public void Invoke(int page) => listeners.Invoke(page);
}

/// <summary>
/// Turns a horizontal scroll view into a pager. After a drag the content eases to the nearest page,
/// or one page on after a quick swipe; next and previous buttons step one page; an optional row of
/// toggles shows the page; <see cref="OnChange"/> fires with the new page the moment a target is
/// chosen, before the animation. Put it on the object that carries the scroll view: the content's
/// children are the pages, and their positions are measured from the content's layout.
/// Positions are the content's anchored position (its local position up to a constant).
/// </summary>
public sealed class ScrollSnap : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector3 _startPosition;
    RectTransform? _screensContainer;
    int _screens;
    int _startingScreen;
    bool _fastSwipeTimer;
    int _fastSwipeCounter;
    int _fastSwipeTarget = 30;
    List<Vector3>? _positions;
    ScrollRect? _scrollRect;
    int _targetScreen;
    int _lerp;
    int _currentScreen = -1;
    float _maxDistance;

    public GameObject? NextButton;
    public GameObject? PrevButton;
    public GameObject? Pagination;
    public bool UseFastSwipe = true;
    public int FastSwipeThreshold = 100;
    public float ItemSpacing;
    public bool InitializeOnStart = true;
    public bool ShouldDistributePages;
    public ScrollChangeEvent? OnChange;

    public bool IsInitialized { get; private set; }

    float _tweenStartTime;
    Vector3 _tweenStartPosition;
    float _tweenDuration;
    bool isDragging;

    /// <summary>The current page; -1 before initialisation.</summary>
    public int CurrentScreen => _currentScreen;

    /// <summary>The page being animated to.</summary>
    public int TargetScreen => _targetScreen;

    public int ScreenCount => _screens;

    /// <summary>The measured content position of each page.</summary>
    public IReadOnlyList<Vector3> Positions => _positions ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();

    protected override void Start()
    {
        if (InitializeOnStart) Initialize();
    }

    /// <summary>Measures the pages and wires the buttons; once.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        _scrollRect = GetComponent<ScrollRect>();
        _screensContainer = _scrollRect?.content;
        if (_scrollRect is null || _screensContainer is null)
        {
            Log.Error("ScrollSnap needs a scroll view with a content on its object [" + gameObject.Name + "]");
            return;
        }
        if (ShouldDistributePages) DistributePages();
        _lerp = 0;
        _screens = _screensContainer.ChildCount;
        if (_screens == 0)
        {
            Log.Error("ScrollSnap needs at least one page [" + gameObject.Name + "]");
            return;
        }
        _positions = new List<Vector3>(_screens);
        // One page: nothing moves and the page is where the content is (no division by n - 1).
        if (_screens == 1) _positions.Add(ContentPosition);
        else
            for (int i = 0; i < _screens; i++)
            {
                _scrollRect.horizontalNormalizedPosition = i / (float)(_screens - 1);
                _positions.Add(ContentPosition);
            }
        _startingScreen = Math.Clamp(_startingScreen, 0, _screens - 1);
        if (_screens > 1) _scrollRect.horizontalNormalizedPosition = _startingScreen / (float)(_screens - 1);
        _currentScreen = _startingScreen;
        MarkPagination(_currentScreen);
        NextButton?.GetComponent<Button>()?.onClick.AddListener(NextScreen);
        PrevButton?.GetComponent<Button>()?.onClick.AddListener(PreviousScreen);
        if (_screens >= 2) _maxDistance = Vector3.Distance(_positions[0], _positions[1]) * 0.5f;
        IsInitialized = true;
    }

    void DistributePages()
    {
        var width = ((RectTransform)transform).rect.Width;
        var last = -1;
        for (int i = 0; i < _screensContainer!.ChildCount; i++)
        {
            if (_screensContainer.GetChild(i) is RectTransform page) page.AnchoredPosition = new Vector2((width + ItemSpacing) * i, 0f);
            last = i;
        }
        _screensContainer.OffsetMax = last >= 0 ? new Vector2((width + ItemSpacing) * last, 0f) : Vector2.Zero;
    }

    Vector3 ContentPosition
    {
        get
        {
            var p = _screensContainer!.AnchoredPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
        set => _screensContainer!.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    // ------------------------------------------------------------------ pages

    void MarkPagination(int page)
    {
        if (Pagination is null) return;
        for (int i = 0; i < Pagination.transform.ChildCount; i++)
            if (Pagination.transform.GetChild(i).gameObject.GetComponent<Toggle>() is { } t) t.isOn = i == page;
    }

    void SetScreen(int page)
    {
        MarkPagination(page);
        if (page == _currentScreen) return;
        _currentScreen = page;
        OnChange?.Invoke(page);
    }

    /// <summary>One page on, animated (on the last page it re-animates to it).</summary>
    public void NextScreen()
    {
        if (!IsInitialized) return;
        var target = Math.Min(_currentScreen + 1, _screens - 1);
        _targetScreen = target;
        _lerp = 1;
        SetScreen(target);
    }

    /// <summary>One page back, animated.</summary>
    public void PreviousScreen()
    {
        if (!IsInitialized) return;
        var target = Math.Max(_currentScreen - 1, 0);
        _targetScreen = target;
        _lerp = 1;
        SetScreen(target);
    }

    /// <summary>One page on for a positive direction, else one back.</summary>
    public void ChangeScreen(int direction)
    {
        if (direction > 0) NextScreen();
        else PreviousScreen();
    }

    /// <summary>Animates to a page; without the event the current page changes silently.</summary>
    public void ChangeScreen(int index, bool triggerChangeEvent)
    {
        if (!IsInitialized) return;
        index = Math.Clamp(index, 0, _screens - 1);
        _targetScreen = index;
        _lerp = 1;
        if (triggerChangeEvent) SetScreen(index);
        else
        {
            _currentScreen = index;
            MarkPagination(index);
        }
    }

    int ClosestScreen()
    {
        var at = ContentPosition;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _positions!.Count; i++)
        {
            var d = Vector3.Distance(at, _positions[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // ------------------------------------------------------------------ drag

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsInitialized) return;
        _startPosition = ContentPosition;
        _fastSwipeCounter = 0;
        _fastSwipeTimer = true;
        isDragging = true;
    }

    public void OnDrag(PointerEventData e) => _lerp = 0;

    public void OnEndDrag(PointerEventData e)
    {
        isDragging = false;
        _fastSwipeTimer = false;
        if (!IsInitialized || !_scrollRect!.horizontal) return;
        int target;
        if (!UseFastSwipe) target = ClosestScreen();
        else
        {
            var delta = _startPosition.X - ContentPosition.X;
            if (_fastSwipeCounter > _fastSwipeTarget) target = ClosestScreen();
            else if (MathF.Abs(delta) > FastSwipeThreshold)
            {
                var closest = ClosestScreen();
                if (closest == _currentScreen)
                {
                    ChangeScreen((int)delta);
                    return;
                }
                target = closest;
            }
            else target = ClosestScreen();
        }
        _targetScreen = target;
        _lerp = 1;
        SetScreen(target);
    }

    // ------------------------------------------------------------------ animation

    protected override void Update()
    {
        if (!IsInitialized) return;
        var now = Time.UnscaledTime;
        switch (_lerp)
        {
            case 1:
                _lerp = 2;
                break;
            case 2:
                _lerp = 3;
                _tweenStartTime = now;
                _tweenStartPosition = ContentPosition;
                _tweenDuration = _maxDistance > 0f ? Vector3.Distance(_tweenStartPosition, _positions![_targetScreen]) / _maxDistance / 3f : 0f;
                break;
            case 3:
                var target = _positions![_targetScreen];
                if (now < _tweenStartTime + _tweenDuration)
                {
                    var p = (now - _tweenStartTime) / _tweenDuration;
                    var k = Math.Clamp(1f - (1f - p) * (1f - p), 0f, 1f);
                    ContentPosition = _tweenStartPosition + (target - _tweenStartPosition) * k;
                }
                else
                {
                    ContentPosition = target;
                    _lerp = 0;
                }
                break;
            default:
                if (!isDragging) ContentPosition = _positions![_currentScreen];
                break;
        }
        if (_fastSwipeTimer) _fastSwipeCounter++;
    }
}
