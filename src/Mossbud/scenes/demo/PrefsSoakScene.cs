using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Scenes.Demo;

/// <summary>
/// "--scene prefs-soak": writes preferences every frame (the frame number and the wall-clock time),
/// nothing else. A check kills the process at a random moment and reads what reached the disk.
/// </summary>
public static class PrefsSoakScene
{
    public const string Name = "prefs-soak";
    public const string FrameKey = "soak.frame";
    public const string UtcTicksKey = "soak.utcTicks";

    public static void Build(Scene scene) => new GameObject("PrefsSoak").AddComponent<PrefsSoak>();

    sealed class PrefsSoak : Component
    {
        protected override void Update()
        {
            Prefs.SetInt(FrameKey, Time.FrameCount);
            // The machine's clock, not the game's: the check compares it with the moment of the kill.
            Prefs.SetString(UtcTicksKey, DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        }
    }
}
