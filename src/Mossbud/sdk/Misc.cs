using System.Globalization;
using Mossbud.Common;
using Mossbud.Platform;

namespace Kestovar.SDK.Components.Common
{
    /// <summary>Base of a scene component with one instance, made on first use when none exists.</summary>
    public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
    {
        public static T Instance => FindOrGenerateInstance();

        public static T FindOrGenerateInstance()
        {
            if (Sole<T>.Instance is { } live) return live;
            var go = new GameObject(typeof(T).Name);
            return go.AddComponent<T>();
        }

        protected override void Awake()
        {
            Log.Info(GetType().Name + ": WakingUp [" + gameObject.Name + "]");
            ValidateInstance();
            Sole<T>.Claim((T)this);
        }

        protected void ValidateInstance()
        {
            if (Sole<T>.HeldByOther((T)this))
                throw new InvalidOperationException(typeof(T).Name + ": static instance already exist [" + gameObject.Name + "]");
        }
    }
}

namespace Kestovar.Utilities.Logging
{
    public static class SystemLanguageLogExtensions
    {
        /// <summary>Logs the system language with the current and the user-interface culture.</summary>
        public static void LogInfo(string systemLanguage) =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, "SystemLanguage:={0}, CurrentCulture={1}, CurrentUICulture={2}",
                systemLanguage, CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture));
    }
}

/// <summary>Display metrics of an Android device; all zero or false on the desktop.</summary>
public static class AndroidUtils
{
    public static float Density { get; }
    public static int DensityDPI { get; }
    public static int HeightPixels { get; }
    public static int WidthPixels { get; }
    public static float ScaledDensity { get; }
    public static float XDPI { get; }
    public static float YDPI { get; }
    public static int RealWidth { get; }
    public static int RealHeight { get; }
    public static bool IsNotch { get; }
}

/// <summary>The string hashes shared with the cross-promotion code and the gift links.</summary>
public static class Promo
{
    /// <summary>Knuth's 64-bit string hash over the UTF-16 code units.</summary>
    public static ulong KnuthHash(string read) => GameUtils.KnuthHash(read);

    /// <summary>URL-safe Base64 (no padding) of the decimal digits of <see cref="KnuthHash"/>.</summary>
    public static string Hash(string s) => GameUtils.Hash(s);
}
