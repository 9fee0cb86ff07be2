namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>A logistic S-curve of steepness <paramref name="s"/> about centre <paramref name="c"/>, rescaled through (0, 0) and (1, 1).</summary>
    public static float EaseSigmoid(float t, float s, float c = 0.5f)
    {
        float Sig(float x) => 1f / (1f + MathF.Exp(-s * (x - c)));
        var s0 = Sig(0f);
        return (Sig(t) - s0) / (Sig(1f) - s0);
    }

    /// <summary>A symmetric ease-in-out of power <paramref name="p"/>; 0 at or below 0, 1 at or beyond 1.</summary>
    public static float EasePower(float t, float p)
    {
        var u = Math.Clamp(t, 0f, 1f);
        var a = MathF.Pow(u, p);
        var b = MathF.Pow(1f - u, p);
        return a / (a + b);
    }
}
