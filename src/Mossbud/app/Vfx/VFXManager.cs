/*
 * Shows particle effects by name and reuses finished ones. VFXManager.Show looks for an inactive
 * effect with the requested name and otherwise clones the template from the resources. Activating
 * the object makes VFXElement.OnEnable start its particle systems, and VFXElement.Update
 * deactivates it when they are done, which makes it available again.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>One effect object: plays its particle systems when shown and hides itself when they are done.</summary>
public sealed class VFXElement : Component
{
    public List<ParticleSystem> particleSystems = new();
    public Action<VFXElement>? OnRemove;
    public float timer;
    public Vector3 origScale = Vector3.One;
    bool collected;

    protected override void Awake() => Collect();

    void Collect()
    {
        // Awake, OnEnable and Show all call this, and only the first call counts. Reading the
        // scale again after SetScaleFactor would make the changed scale the new base.
        if (collected) return;
        collected = true;
        particleSystems = GetComponentsInChildren<ParticleSystem>(true);
        origScale = transform.LocalScale;
        if (particleSystems.Count == 0) Log.Error("VFX Element with no particle systems.");
    }

    protected override void OnEnable()
    {
        Collect();
        foreach (var p in particleSystems) p.Play();
        timer = 0f;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        // A system that is not playing still counts while its start delay lies ahead: with a delay
        // of 0.15 and a timer of 0.1 the object stays active.
        foreach (var p in particleSystems)
            if (p.IsPlaying || p.StartDelay > timer) return;
        gameObject.SetActive(false);
    }

    public void Show()
    {
        Collect();
        gameObject.SetActive(true);
        // An object that is already active gets no OnEnable, so the systems are restarted here.
        foreach (var p in particleSystems) { p.Stop(true); p.Play(); }
        timer = 0f;
    }

    public void Show(Vector3 position)
    {
        transform.Position = position;
        Show();
    }

    public void Hide() => gameObject.SetActive(false);

    public void Stop() { foreach (var p in particleSystems) p.Stop(); }

    public void SetStartColor(Color color, bool keepAlpha = true)
    {
        foreach (var p in particleSystems)
            p.StartColor = keepAlpha ? new Color(color.R, color.G, color.B, p.StartColor.A) : color;
    }

    public void SetDelay(float delay) { foreach (var p in particleSystems) p.StartDelay = delay; }

    /// <summary>
    /// Scales from the collected base, so factors do not build up: 2 and then 3 gives 3 times, not
    /// 6.
    /// </summary>
    public void SetScaleFactor(float factor) => transform.LocalScale = origScale * factor;
}

/// <summary>A pool of effects made from the templates under "VFX/", reused by name and capped in number.</summary>
public sealed class VFXManager : Component
{
    public const string RootPathResources = "VFX/";

    public int maxEffects = 100;
    public List<VFXElement> effects = new();


    public static VFXManager? Instance => Sole<VFXManager>.Instance;

    protected override void Awake()
    {
        // A second manager destroys its own object before claiming the instance, so the first one
        // stays in charge.
        if (Sole<VFXManager>.HeldByOther(this))
        {
            Log.Error("Duplicate VFXManager Objects");
            Destroy(gameObject);
            return;
        }
        Sole<VFXManager>.Claim(this);
        effects = new List<VFXElement>(Math.Max(1, maxEffects));
    }

    protected override void OnDestroy()
    {
        Sole<VFXManager>.Release(this);
    }

    public void Show(string id) => Show(id, Vector3.Zero);

    public VFXElement? Show(string id, Vector3 position)
    {
        foreach (var e in effects)
        {
            // Effects still showing are passed over, so the same id can be on screen several
            // times.
            if (e.IsAlive() && e.gameObject.Name == id && !e.gameObject.ActiveSelf)
            {
                // Placed before activation, so the particles start at the new position.
                e.transform.Position = position;
                e.gameObject.SetActive(true);
                return e;
            }
        }
        var template = Resources.Load<GameObject>(RootPathResources + id);
        if (template is null)
        {
            Log.Error("Cant find VFX " + id);
            return null;
        }
        var made = Instantiate(template, transform);
        made.transform.Position = position;
        made.Name = id;
        var element = made.GetComponent<VFXElement>() ?? made.AddComponent<VFXElement>();
        made.SetActive(true);
        effects.Add(element);
        // With a cap of 100, the 101st effect pushes out the one created first, even if it is
        // still playing.
        if (effects.Count > maxEffects)
        {
            var oldest = effects[0];
            effects.RemoveAt(0);
            if (oldest.IsAlive()) Destroy(oldest.gameObject);
        }
        return element;
    }

    public void ClearAll()
    {
        // Hidden effects stay in the list for reuse.
        foreach (var e in effects) if (e.IsAlive()) e.Hide();
    }
}
