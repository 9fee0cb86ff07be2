/*
 * Keeps a running total and an optional live timer for each activity section. Start stops whatever
 * runs before it sets a new timer, StopAll moves live time into the totals, and GetAnalyticsData
 * reports them without ending the section. A non-null timer is what marks a section as running.
 */
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>Activity sections whose real time is added up.</summary>
public enum TimerSection
{
    playTime = 0,
    createTime = 1,
    questTime = 2,
    paintTime = 3,
    greenscreenTime = 4,
}

public sealed class AppTimerData
{
    public float total;
    public UnityTimer? timer;
}

/// <summary>Adds up real time per activity; at most one section runs at a time.</summary>
public sealed class AppTimer
{
    public static AppTimer Instance => PerWorld<AppTimer>.Get(static () => new AppTimer());

    public readonly Dictionary<TimerSection, AppTimerData> timers = new();

    AppTimer()
    {
        foreach (var s in Enum.GetValues<TimerSection>()) timers[s] = new AppTimerData();
    }

    public void Start(TimerSection sec)
    {
        StopAll();
        timers[sec].timer = UnityTimer.Start();
    }

    public void StopAll()
    {
        foreach (var d in timers.Values)
        {
            if (d.timer is null) continue;
            d.total += d.timer.Total();
            d.timer = null;
        }
    }

    public void ResetAll()
    {
        foreach (var d in timers.Values)
        {
            d.total = 0f;
            d.timer?.Reset();
        }
    }

    public Dictionary<string, float> GetAnalyticsData()
    {
        var result = new Dictionary<string, float>();
        foreach (var (sec, d) in timers)
        {
            if (d.timer is not null)
            {
                // Moves the elapsed time into the total and starts afresh, so no stretch counts
                // twice: total 10 with 5 running reports 15, and a stop 2 seconds later gives 17.
                d.total += d.timer.Total();
                d.timer = UnityTimer.Start();
            }
            result[sec.ToString()] = d.total;
        }
        return result;
    }
}
