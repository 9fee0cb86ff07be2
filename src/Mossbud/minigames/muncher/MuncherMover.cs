using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Minigames.Muncher;

/// <summary>One pointer event as the mover reads it: where, what kind of pointer, which touch, which button.</summary>
public readonly record struct MuncherPointer(Vector2 ScreenPosition, MuncherPointer.Kind Type, int TouchId, MuncherPointer.Button MouseButton)
{
    public enum Kind { MouseOrPen = 1, Touch = 2 }
    public enum Button { Left = 0, Right = 1, Middle = 2 }

    /// <summary>The interface's events: finger 0 is the left mouse button, other fingers are touches.</summary>
    public static MuncherPointer From(PointerEventData e) => e.pointerId == InputSystem.MouseFinger
        ? new MuncherPointer(e.position, Kind.MouseOrPen, e.pointerId, Button.Left)
        : new MuncherPointer(e.position, Kind.Touch, e.pointerId, Button.Left);
}

/// <summary>
/// The play area's gestures: a press moves the basket to the nearest column, a drag takes it along
/// column by column, and a quick release is a swipe (one column in its direction) or a tap (one
/// column towards the release point). A press that moved the basket can no longer be a swipe.
/// </summary>
public sealed class MuncherMover : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public int touchId = -1;
    public float minTime = 0.01f, maxTime = 0.5f;
    public Vector2 m_startPos, m_endPos, m_lastPos;
    public float m_startTime, m_endTime, m_swipeTime, m_moveTime;

    static MuncherBasket? Basket => MuncherBasket.Instance;
    static float Now => Time.TimeSinceStart;

    Vector2 World(Vector2 screen)
    {
        var cam = MuncherGame.Instance?.GameCamera ?? Camera.Main;
        if (cam is null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f - (cam.transform.Position.Z)));
        return new Vector2(w.X, w.Y);
    }

    bool Belongs(MuncherPointer p, bool down)
    {
        if (p.Type == MuncherPointer.Kind.Touch)
        {
            if (down) { touchId = p.TouchId; return true; }
            return p.TouchId == touchId;
        }
        return p.MouseButton == MuncherPointer.Button.Left;
    }

    public void OnPointerDown(PointerEventData e) => PointerDown(MuncherPointer.From(e));
    public void OnDrag(PointerEventData e) => Drag(MuncherPointer.From(e));
    public void OnPointerUp(PointerEventData e) => PointerUp(MuncherPointer.From(e));

    public void PointerDown(MuncherPointer p)
    {
        if (!Belongs(p, true)) return;
        m_startTime = Now;
        m_startPos = m_lastPos = World(p.ScreenPosition);
        if (Basket is { } b && b.GoTo(new Vector3(m_startPos, b.transform.Position.Z)))
            m_startTime = Now - (maxTime + 0.001f);
        m_moveTime = m_startTime;
    }

    public void Drag(MuncherPointer p)
    {
        if (!Belongs(p, false)) return;
        m_lastPos = World(p.ScreenPosition);
        if (Basket is { } b && b.GoTo(new Vector3(m_lastPos, b.transform.Position.Z))) m_moveTime = Now;
    }

    protected override void Update()
    {
        if (Now - m_moveTime > maxTime)
        {
            m_startTime = m_moveTime;
            m_startPos = m_lastPos;
        }
    }

    public void PointerUp(MuncherPointer p)
    {
        if (!Belongs(p, false)) return;
        m_endTime = Now;
        m_endPos = World(p.ScreenPosition);
        m_swipeTime = m_endTime - m_startTime;
        if (m_swipeTime >= maxTime) return;
        if (m_swipeTime > minTime && SwipeTo(m_endPos - m_startPos)) return;
        if (Basket is not { } b) return;
        float bx = b.transform.Position.X;
        if (m_endPos.X > bx + 0.1f) b.GoRight();
        else if (m_endPos.X < bx - 0.1f) b.GoLeft();
    }

    /// <summary>A mostly horizontal swipe moves the basket one column its way.</summary>
    public bool SwipeTo(Vector2 d)
    {
        if (MathF.Abs(d.X) < MathF.Abs(d.Y) || Basket is not { } b) return false;
        if (d.X > 0f) { b.GoRight(); return true; }
        if (d.X < 0f) { b.GoLeft(); return true; }
        return false;
    }
}
