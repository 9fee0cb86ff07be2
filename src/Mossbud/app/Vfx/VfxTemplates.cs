/*
 * Builds the game's particle effects in code and registers them as resource factories. Register
 * ties each name to Build, which runs when the resource is first needed and assembles a root
 * object from one or more Burst children. The root gets a VFXElement and is left inactive, ready
 * for VFXManager to clone and activate.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The effect templates under "VFX/": short particle bursts in the game's colours, each an inactive
/// template object made on first load. <see cref="VFXManager"/> clones them.
/// </summary>
public static class VfxTemplates
{
    /// <summary>
    /// Each name needs a case in Build. One without a case would yield a root with no particle
    /// systems, which VFXElement logs as an error.
    /// </summary>
    public static readonly string[] Names = { "GalleryNewElement", "RemoveLock", "BasePufferPop", "GoalCountPop", "NewHighScore", "ColorBombLightning", "PuffersZetz" };

    public static void Register(ResourceRegistry resources)
    {
        foreach (var name in Names)
        {
            var n = name;
            // A resource already registered under the path is kept. Only the factory is stored
            // here; nothing is built yet.
            if (!resources.Contains(VFXManager.RootPathResources + n)) resources.RegisterFactory(VFXManager.RootPathResources + n, () => Build(n));
        }
    }

    /// <summary>A one-shot burst of particles under <paramref name="parent"/> (the templates' and the scenes' effects).</summary>
    public static ParticleSystem Burst(GameObject parent, string name, int count, Color a, Color b, float speed, float size, float life, float gravity = 0f, float cone = 180f, float delay = 0f)
    {
        var p = parent.AddChild(name).AddComponent<ParticleSystem>();
        p.Loop = false;
        p.PlayOnAwake = false;
        p.Duration = 0.2f;
        // No steady emission: the particles come from the single burst at time 0.
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.StartColor = a;
        p.StartColor2 = b;
        p.StartSpeed = speed;
        // The spreads are fractions of the base values, so a speed of 5 varies by 2.
        p.SpeedVariation = speed * 0.4f;
        p.StartSize = size;
        p.SizeVariation = size * 0.35f;
        p.StartLifetime = life;
        p.LifetimeVariation = life * 0.3f;
        // A positive gravity argument pulls downwards.
        p.Gravity = new Vector3(0, -gravity, 0);
        p.ConeAngle = cone;
        p.StartDelay = delay;
        // Particles start at 0.4 of their size, reach full size and shrink to nothing, while the
        // colour below fades to transparent.
        p.SizeOverLifetime = new[] { 0.4f, 1f, 0.8f, 0f };
        p.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
        return p;
    }

    static Color C(string hex) => Palette.Hex(hex);

    static GameObject Build(string name)
    {
        var root = new GameObject(name);
        // Keeps the template through scene changes, so that it can still be cloned later.
        EngineObject.DontDestroyOnLoad(root);
        switch (name)
        {
            case "GalleryNewElement":
                Burst(root, "Sparkles", 24, C("#FFD66B"), C("#FFFFFF"), 3f, 0.25f, 0.7f, 2f);
                // One particle at speed 0 makes a still flash behind the moving sparkles.
                Burst(root, "Glow", 1, C("#FFF1B8"), C("#FFFFFF"), 0f, 1.4f, 0.45f);
                break;
            case "RemoveLock":
                Burst(root, "Shards", 16, C("#B79CF2"), C("#E9E1FF"), 4f, 0.22f, 0.5f, 6f);
                Burst(root, "Flash", 1, C("#FFFFFF"), C("#F4EEFF"), 0f, 1.1f, 0.25f);
                break;
            case "BasePufferPop":
                Burst(root, "Drops", 14, C("#FF8FB1"), C("#FFD0DF"), 3.5f, 0.3f, 0.45f, 5f);
                Burst(root, "Ring", 1, C("#FFFFFF"), C("#FFE4EE"), 0f, 1.2f, 0.2f);
                break;
            case "GoalCountPop":
                Burst(root, "Pop", 12, C("#FFFFFF"), C("#FFFFFF"), 2.5f, 0.22f, 0.4f, 0f);
                break;
            case "NewHighScore":
                Burst(root, "Confetti", 40, C("#FFD66B"), C("#7CC8F8"), 5f, 0.22f, 1.2f, 4f, 40f);
                // The second layer starts 0.15 seconds late; VFXElement.Update allows for such a
                // delay before hiding the effect.
                Burst(root, "Confetti2", 30, C("#FF8FB1"), C("#6FD3A8"), 4.5f, 0.2f, 1.2f, 4f, 40f, 0.15f);
                break;
            case "ColorBombLightning":
            {
                // A trace from the effect's origin along its x axis to x = 1: whoever shows it stretches it to reach its target.
                var bolt = Burst(root, "Bolt", 46, C("#FFFFFF"), C("#9FD8FF"), 0.35f, 0.17f, 0.32f, 0f, 180f);
                // A radius of 0.5 around x = 0.5 covers x from 0 to 1, the unit length that
                // stretching relies on. Changing one value without the other moves the ends of the
                // trace.
                bolt.ShapeRadius = 0.5f;
                bolt.transform.LocalPosition = new Vector3(0.5f, 0f, -0.1f);
                // Flattens the shape to a thin strip: 0.5 * 0.14 reaches 0.07 to either side of
                // the axis.
                bolt.transform.LocalScale = new Vector3(1f, 0.14f, 1f);
                var glow = Burst(root, "Glow", 18, C("#FFF8C8"), C("#FFFFFF"), 0.1f, 0.36f, 0.22f, 0f, 180f);
                glow.ShapeRadius = 0.5f;
                // The same span as the bolt but at another depth, so the two layers do not share a
                // plane.
                glow.transform.LocalPosition = new Vector3(0.5f, 0f, -0.05f);
                glow.transform.LocalScale = new Vector3(1f, 0.05f, 1f);
                break;
            }
            case "PuffersZetz":
                Burst(root, "Trace", 20, C("#FFF6A0"), C("#FFFFFF"), 1f, 0.2f, 0.3f, 0f, 10f);
                break;
        }
        // Added after the bursts, because VFXElement collects its particle systems only once and
        // would miss children added later.
        root.AddComponent<VFXElement>();
        // The template itself must not play; VFXManager activates the clones.
        root.SetActive(false);
        return root;
    }
}
