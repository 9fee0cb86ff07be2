using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// The global random generator (seedable from the command line) and separate generators.
/// Float ranges include both ends; int ranges exclude the maximum.
/// </summary>
public static class GameRandom
{
    static Generator G => World.Current.Random;

    public static float Value => G.Value;
    public static float Range(float min, float max) => G.Range(min, max);
    public static int Range(int min, int maxExclusive) => G.Range(min, maxExclusive);
    public static Vector2 InsideUnitCircle => G.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => G.InsideUnitSphere;
    public static Vector3 OnUnitSphere => G.OnUnitSphere;
    public static void InitState(int seed) => G.Reseed(seed);

    /// <summary>
    /// A named sequence of this world, seeded from the world's seed and the name alone: what draws from
    /// it does not shift when other code draws more or fewer numbers from the global sequence first.
    /// The same name gives the same generator for the world's life.
    /// </summary>
    public static Generator Stream(string name)
    {
        var world = World.Current;
        if (!world.RandomStreams.TryGetValue(name, out var g))
        {
            // FNV-1a over the name, mixed with the world's seed: stable across runs and platforms.
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            g = new Generator((int)(h ^ (uint)world.Seed * 2654435761u));
            world.RandomStreams[name] = g;
        }
        return g;
    }

    /// <summary>One random sequence.</summary>
    public sealed class Generator
    {
        Random rng;

        public Generator(int seed) => rng = new Random(seed);

        public void Reseed(int seed) => rng = new Random(seed);

        /// <summary>A float in [0, 1].</summary>
        public float Value => (float)(rng.Next(0, 1 << 24) / (double)((1 << 24) - 1));

        public float Range(float min, float max) => min + (max - min) * Value;

        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

        public double NextDouble() => rng.NextDouble();

        public Vector2 InsideUnitCircle
        {
            get
            {
                while (true)
                {
                    var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                    if (v.LengthSquared() <= 1f) return v;
                }
            }
        }

        public Vector3 InsideUnitSphere
        {
            get
            {
                while (true)
                {
                    var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                    if (v.LengthSquared() <= 1f) return v;
                }
            }
        }

        public Vector3 OnUnitSphere
        {
            get
            {
                while (true)
                {
                    var v = InsideUnitSphere;
                    var l = v.Length();
                    if (l > 1e-4f) return v / l;
                }
            }
        }
    }
}
