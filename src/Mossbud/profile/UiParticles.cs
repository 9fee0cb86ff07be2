using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// A particle burst drawn on a canvas: sprites shot out from the rect's centre that slow down,
/// shrink and fade over their lifetime. Bursts fire <see cref="burstCount"/> particles
/// <see cref="burstCycles"/> times, <see cref="burstInterval"/> apart, after <see cref="Play"/>.
/// A looping emitter (<see cref="loop"/>) repeats its bursts until <see cref="Stop"/>, which lets
/// the particles already out finish. The particle store is allocated once; a steady frame
/// allocates nothing.
/// </summary>
public sealed class UiParticles : Graphic
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    public Sprite? sprite;
    public int burstCount = 6;
    public int burstCycles = 1;
    public float burstInterval = 0.05f;
    public float startLifetime = 0.6f;
    public float startSpeed = 420f;
    public float startSize = 46f;
    public float drag = 3.5f;
    public Vector2 gravity = new(0, -600f);
    /// <summary>Particles start this far from the centre, on a ring, in the direction they fly.</summary>
    public float startRadius;
    /// <summary>The bursts repeat until stopped.</summary>
    public bool loop;

    Particle[] particles = new Particle[64];
    int count;
    float time;
    int cyclesFired;
    bool playing;

    public UiParticles() => raycastTarget = false;

    /// <summary>The warm white of coin and reward sparkles.</summary>
    public static readonly Color WarmWhite = new(1f, 0.95f, 0.7f);

    /// <summary>
    /// Sparkles on <paramref name="host"/> (every burst of the game's screens: coins landing, rewards,
    /// level badges, tiles, the dance): the painted sparkle in <paramref name="color"/>, then whatever
    /// <paramref name="tune"/> changes of the defaults.
    /// </summary>
    public static UiParticles Sparkles(RectTransform host, Color color, Action<UiParticles>? tune = null) =>
        host.gameObject.AddComponent<UiParticles>(p =>
        {
            p.sprite = ProfileArt.Get("sparkle");
            p.color = color;
            tune?.Invoke(p);
        });

    /// <summary>Sparkles on a new rect named <paramref name="name"/> of <paramref name="size"/>, centred in <paramref name="parent"/>.</summary>
    public static UiParticles Sparkles(Transform parent, string name, Vector2 size, Color color, Action<UiParticles>? tune = null) =>
        Sparkles(UiKit.Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size), color, tune);

    public bool IsPlaying => playing;
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;

    /// <summary>How long one play lasts: every burst fired and its particles gone.</summary>
    public float Duration => burstInterval * Math.Max(0, burstCycles - 1) + startLifetime;

    /// <summary>Starts the bursts again from the first.</summary>
    public void Play()
    {
        playing = true;
        time = 0f;
        cyclesFired = 0;
        gameObject.SetActive(true);
    }

    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Emit(int n)
    {
        var rng = World.Current.Random;
        for (int i = 0; i < n; i++)
        {
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            float a = rng.Range(0f, MathF.Tau);
            float speed = startSpeed * rng.Range(0.45f, 1f);
            particles[count++] = new Particle
            {
                Position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * startRadius,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                Age = 0f,
                Lifetime = startLifetime * rng.Range(0.7f, 1f),
                Size = startSize * rng.Range(0.6f, 1f),
            };
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - drag * dt);
            p.Position += p.Velocity * dt;
        }
        if (!playing) return;
        time += dt;
        while (cyclesFired < burstCycles && cyclesFired * burstInterval <= time)
        {
            Emit(burstCount);
            cyclesFired++;
            if (loop && cyclesFired >= burstCycles && burstInterval > 0f)
            {
                // Another round of bursts, counted from where this one ended.
                time -= burstCycles * burstInterval;
                cyclesFired = 0;
            }
        }
        if (cyclesFired >= burstCycles && count == 0) playing = false;
    }

    protected override void Populate(UiPainter painter)
    {
        if (sprite is null || count == 0) return;
        var tex = sprite.Texture;
        var r = sprite.Rect;
        var uv = new Rect(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
        var centre = rectTransform.rect.Center;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (1f - 0.6f * life);
            var c = color.WithAlpha(color.A * (1f - life * life));
            var at = centre + p.Position;
            painter.Quad(tex, new Rect(at.X - size / 2, at.Y - size / 2, size, size), uv, c);
        }
    }
}
