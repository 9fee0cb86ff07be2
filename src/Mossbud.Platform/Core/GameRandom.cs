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
