using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Dance;

/// <summary>
/// The dance's disco effects: one plays at a time, at a random point of its bounds, never the same
/// one twice in a row while another is free. An effect's object switches off when its burst ends.
/// </summary>
public sealed class DiscoVFX : Component
{
    [Serializable]
    public sealed class DiscoVFXItem
    {
        public GameObject? vfx;
        /// <summary>The area the effect is placed in (its rect's box); none: where it stands.</summary>
        public RectTransform? bounds;
    }

    public List<DiscoVFXItem> items = new();
    public DiscoVFXItem? last;
    public bool ready, busy;
    readonly List<DiscoVFXItem> free = new();

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        foreach (var i in items)
        {
            i.vfx?.SetActive(false);
            i.bounds?.gameObject.SetActive(false);
        }
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        busy = false;
        foreach (var i in items)
        {
            if (i.vfx is not { } fx || !fx.ActiveSelf) continue;
            // A burst that has ended switches its object off.
            if (fx.GetComponent<UiParticles>() is { } p && !p.IsAlive) { fx.SetActive(false); continue; }
            busy = true;
        }
    }

    public void Show()
    {
        Init();
        foreach (var i in items) i.vfx?.SetActive(false);
        busy = false;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    public void SpawnVFX()
    {
        if (busy) return;
        free.Clear();
        foreach (var i in items) if (i.vfx is { ActiveSelf: false }) free.Add(i);
        if (free.Count > 1 && last is not null) free.Remove(last);
        if (free.Count == 0) return;
        var pick = free[GameRandom.Range(0, free.Count)];
        if (pick.bounds is { } b && pick.vfx!.transform is RectTransform rt)
        {
            var r = b.ScreenBounds;
            var local = new Vector2(GameRandom.Range(r.XMin, r.XMax), GameRandom.Range(r.YMin, r.YMax));
            rt.Position = new Vector3(local, rt.Position.Z);
        }
        last = pick;
        pick.vfx!.SetActive(true);
        pick.vfx.GetComponent<UiParticles>()?.Play();
        busy = true;
    }
}
