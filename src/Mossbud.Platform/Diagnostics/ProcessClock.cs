using System.Diagnostics;

namespace Mossbud.Platform;

/// <summary>Time since the operating system started this process (start-up figures in the log).</summary>
public static class ProcessClock
{
    public static double SecondsSinceStart
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
    }
}
