using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// Routes what the native libraries print into the game's log: Raylib's trace messages (warnings and
/// errors; the few that describe an expected state, such as no sound card, as info) and the ALSA
/// library's own error lines, which it would otherwise write to standard error while it looks for a
/// sound card that is not there (the game says so in one line of its own).
/// </summary>
static unsafe class NativeLog
{
    static Logger? log;

    /// <summary>Raylib messages the host reports in its own words (no sound card: "No sound device").</summary>
    static readonly string[] Dropped = { "AUDIO: Failed to initialize playback device" };

    /// <summary>Raylib messages that describe a normal state of this machine, not a fault.</summary>
    static readonly string[] Expected =
    {
        "FONT: Character", // a glyph taller than the atlas cell: drawn all the same
    };

    public static void Install(Logger logger)
    {
        log = logger;
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetTraceLogCallback(&OnTrace);
        QuietAlsa();
    }

    public static void Uninstall() => log = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        var l = log;
        if (l is null || level < (int)TraceLogLevel.Warning) return;
        string text;
        try
        {
            const int size = 512;
            byte* buffer = stackalloc byte[size];
            int n = VsnPrintf(buffer, size, format, args);
            text = n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            text = new string(format);
        }
        text = "Raylib: " + text.TrimEnd();
        foreach (var d in Dropped)
            if (text.Contains(d, StringComparison.Ordinal)) return;
        foreach (var e in Expected)
            if (text.Contains(e, StringComparison.Ordinal)) { l.Info(text); return; }
        if (level >= (int)TraceLogLevel.Error) l.Error(text);
        else l.Warning(text);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // ---- ALSA ----

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(nint handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The audio layer opens the same libasound.so.2 later; its error handler is process-wide.
        try { SetAlsaErrorHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // no ALSA on this machine: nothing to quiet
        }
    }
}
