using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A burst of particles at a time of the emitter's cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f) { Time = time; Count = count; Cycles = Math.Max(1, cycles); Interval = interval; }
}

/// <summary>
/// A simple particle emitter: particles start at the object (within <see cref="ShapeRadius"/>),
/// fly at their start speed in a random direction of the emission cone, live their lifetime and are
/// drawn as camera-facing quads whose size and colour follow their age.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
        public Color Color;
    }

    static Material? defaultMaterial;
    static Texture2D? defaultTexture;

    static ParticleSystem() => World.Created += _ => { defaultMaterial = null; defaultTexture = null; };

    Particle[] particles = new Particle[64];
    int count;
    float time;
    float emitDebt;
    bool playing;
    readonly List<int> burstCyclesDone = new();
    Mesh? mesh;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public float StartLifetime { get; set; } = 2f;
    /// <summary>Random lifetimes between <see cref="StartLifetime"/> times (1 - this) and <see cref="StartLifetime"/>.</summary>
    public float LifetimeVariation { get; set; }
    public float StartSpeed { get; set; } = 2f;
    public float SpeedVariation { get; set; }
    public float StartSize { get; set; } = 0.3f;
    public float SizeVariation { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Half angle of the emission cone around the object's up axis, in degrees (180 = every direction).</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; }
    /// <summary>Size multipliers spaced evenly over the life (null: constant).</summary>
    public float[]? SizeOverLifetime { get; set; }
    /// <summary>Colour multipliers spaced evenly over the life (null: constant).</summary>
    public Color[]? ColorOverLifetime { get; set; }
    /// <summary>Random spin in degrees per second, up to this either way.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or, without looping, until the duration is over and no particle is left.</summary>
    public bool IsPlaying => playing;
    /// <summary>True while new particles can still appear.</summary>
    public bool IsEmitting => playing && (Loop || time - StartDelay < Duration);
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds since the emitter started playing, the start delay included.</summary>
    public float Time => time;

    internal static Material DefaultMaterial => defaultMaterial ??= MakeDefaultMaterial();

    static Material MakeDefaultMaterial()
    {
        // A soft round dot.
        const int n = 32;
        defaultTexture = new Texture2D(n, n) { Name = "ParticleDot" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                a = a * a * (3 - 2 * a);
                defaultTexture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        defaultTexture.Apply();
        var m = new Material(Shader.Particle) { Name = "Particles-Default" };
        m.MainTexture = defaultTexture;
        return m;
    }

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (playing) return;
        playing = true;
        time = 0f;
        emitDebt = 0f;
        burstCyclesDone.Clear();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Starts playing and runs the first <paramref name="seconds"/>, so the effect shows full from its first frame.</summary>
    public void WarmUp(float seconds, float step = 1f / 30f)
    {
        Play();
        for (float t = 0; t < seconds; t += step) Simulate(step);
    }

    /// <summary>Emits particles now.</summary>
    public void Emit(int n)
    {
        var rng = World.Current.Random;
        var world = transform.LocalToWorldMatrix;
        var up = transform.Up;
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            var dir = RandomInCone(up, ConeAngle, rng);
            var offset = ShapeRadius > 0 ? RandomInCone(Vector3.UnitY, 180f, rng) * ShapeRadius * rng.Value : Vector3.Zero;
            float life = StartLifetime * (1f - LifetimeVariation * rng.Value);
            particles[count++] = new Particle
            {
                Position = Vector3.Transform(offset, world),
                Velocity = dir * StartSpeed * (1f - SpeedVariation * rng.Value),
                Age = 0,
                Lifetime = MathF.Max(0.01f, life),
                Size = StartSize * (1f - SizeVariation * rng.Value),
                Color = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, rng.Value) : StartColor,
                Rotation = rng.Range(0f, 360f),
                Spin = rng.Range(-SpinSpeed, SpinSpeed),
            };
        }
    }

    static Vector3 RandomInCone(Vector3 axis, float angle, GameRandom.Generator rng)
    {
        float cosMax = MathF.Cos(Math.Clamp(angle, 0f, 180f) * Mathf.Deg2Rad);
        float z = cosMax + (1f - cosMax) * rng.Value;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = rng.Value * MathF.PI * 2f;
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        // Turn +y onto the axis.
        var q = FromTo(Vector3.UnitY, Vector3.Normalize(axis));
        return Vector3.Transform(local, q);
    }

    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    protected override void Update() => Simulate(global::Mossbud.Platform.Time.DeltaTime);

    /// <summary>Advances the emitter by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Age and move.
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
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!playing) return;
        float before = time;
        time += dt;
        float t0 = before - StartDelay, t1 = time - StartDelay;
        if (t1 <= 0f) return;
        if (!Loop && t0 >= Duration)
        {
            // A one-shot emitter plays until its duration is over and its last particle is gone.
            if (count == 0) playing = false;
            return;
        }
        // Steady emission.
        float active = MathF.Min(t1, Loop ? float.MaxValue : Duration) - MathF.Max(t0, 0f);
        if (active > 0f && RateOverTime > 0f)
        {
            emitDebt += active * RateOverTime;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        // Bursts, per cycle of the emitter.
        while (burstCyclesDone.Count < Bursts.Count) burstCyclesDone.Add(0);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            while (true)
            {
                int fired = burstCyclesDone[b];
                int loopIndex = fired / Math.Max(1, burst.Cycles);
                int cycle = fired % Math.Max(1, burst.Cycles);
                if (!Loop && loopIndex > 0) break;
                float at = loopIndex * Duration + burst.Time + cycle * burst.Interval;
                if (at >= t1) break;
                burstCyclesDone[b] = fired + 1;
                Emit(burst.Count);
            }
        }
        if (!Loop && t1 >= Duration && count == 0) playing = false;
    }

    static float Sample(float[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float f = Mathf.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)f, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (f - i);
    }

    static Color Sample(Color[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float f = Mathf.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)f, keys.Length - 2);
        return Color.LerpUnclamped(keys[i], keys[i + 1], f - i);
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(particles[i].Position);
            return b;
        }
    }

    /// <summary>Builds the camera-facing quads of the live particles (world space).</summary>
    internal Mesh? BuildMesh(Camera camera)
    {
        if (count == 0) return null;
        mesh ??= new Mesh("Particles");
        mesh.MarkDynamic();
        var right = camera.transform.Right;
        var up = camera.transform.Up;
        int vc = count * 4;
        var v = mesh.Vertices.Length == vc ? mesh.Vertices : new Vector3[vc];
        var uv = mesh.UV.Length == vc ? mesh.UV : new Vector2[vc];
        var col = mesh.Colors.Length == vc ? mesh.Colors : new Color32[vc];
        var nrm = mesh.Normals.Length == vc ? mesh.Normals : new Vector3[vc];
        bool newTris = mesh.Triangles.Length != count * 6;
        var back = -camera.transform.Forward;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (SizeOverLifetime is { Length: > 0 } s ? Sample(s, life) : 1f) * 0.5f;
            var c = p.Color * (ColorOverLifetime is { Length: > 0 } cl ? Sample(cl, life) : Color.White);
            float rad = p.Rotation * Mathf.Deg2Rad;
            var r = (right * MathF.Cos(rad) + up * MathF.Sin(rad)) * size;
            var u = (up * MathF.Cos(rad) - right * MathF.Sin(rad)) * size;
            int k = i * 4;
            v[k] = p.Position - r - u; v[k + 1] = p.Position + r - u; v[k + 2] = p.Position - r + u; v[k + 3] = p.Position + r + u;
            uv[k] = new Vector2(0, 0); uv[k + 1] = new Vector2(1, 0); uv[k + 2] = new Vector2(0, 1); uv[k + 3] = new Vector2(1, 1);
            Color32 c32 = c;
            col[k] = col[k + 1] = col[k + 2] = col[k + 3] = c32;
            nrm[k] = nrm[k + 1] = nrm[k + 2] = nrm[k + 3] = back;
        }
        mesh.Vertices = v;
        mesh.UV = uv;
        mesh.Colors = col;
        mesh.Normals = nrm;
        if (newTris)
        {
            var t = new int[count * 6];
            for (int i = 0; i < count; i++)
            {
                int k = i * 4, j = i * 6;
                t[j] = k; t[j + 1] = k + 2; t[j + 2] = k + 1; t[j + 3] = k + 1; t[j + 4] = k + 2; t[j + 5] = k + 3;
            }
            mesh.Triangles = t;
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    internal override void Collect(Camera camera, List<DrawItem> into)
    {
        var m = BuildMesh(camera);
        if (m is null) return;
        var mat = SharedMaterial ?? DefaultMaterial;
        into.Add(new DrawItem { Mesh = m, Material = mat, Model = Matrix4x4.Identity, Params = DrawParams.Default, Queue = mat.RenderQueue, SortingOrder = SortingOrder });
    }
}
