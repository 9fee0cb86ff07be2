using System.Numerics;

namespace Mossbud.Platform;

/// <summary>One pointer's state as the UI sees it, passed to every pointer and drag handler.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Finger? finger;
    /// <summary>Screen position now (origin bottom-left).</summary>
    public Vector2 position;
    /// <summary>Movement since the last event.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object hit under the pointer now (the raycast target).</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object hit when the pointer went down.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The object that received the pointer-down (and will get up and click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object that receives the drag.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object the pointer is over (enter and exit).</summary>
    public GameObject? pointerEnter;
    public bool dragging;
    public bool eligibleForClick;
    public float clickTime;
    public int clickCount;
    /// <summary>Wheel movement this frame (scroll events).</summary>
    public Vector2 scrollDelta;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Sends events to objects: to every enabled handler component of one object, or to the nearest
/// object up the parent chain that has one. Handlers use these to pass an event on to another object.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, e) => h.OnScroll(e);

    /// <summary>Whether the object has an enabled component handling <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Runs the handler on every enabled <typeparamref name="T"/> of the object; answers whether there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        bool any = false;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].IsActiveAndEnabled) continue;
            any = true;
            try { functor(h, data); }
            catch (Exception ex) { World.Current.Log.Exception(ex, list[i], typeof(T).Name); }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t is not null; t = t.Parent)
            if (t.gameObject.ActiveInHierarchy && CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Sends the event to the nearest handler up the parent chain; answers the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        var h = GetEventHandler<T>(start);
        if (h is not null) Execute(h, data, functor);
        return h;
    }
}

/// <summary>A list of parameterless listeners (a button's click, for example).</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    /// <summary>A new event with the same listeners (for a cloned widget).</summary>
    public UiEvent Clone() { var e = new UiEvent(); e.listeners.AddRange(listeners); return e; }

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { World.Current.Log.Exception(ex, null, "UI event"); }
        }
    }
}

/// <summary>A list of listeners taking a value (a slider's or a toggle's change).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public UiEvent<T> Clone() { var e = new UiEvent<T>(); e.listeners.AddRange(listeners); return e; }

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { World.Current.Log.Exception(ex, null, "UI event"); }
        }
    }
}
