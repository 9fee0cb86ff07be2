using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The quest energy: 0..100, 20 back for every refill interval, spent by quest attempts while the remote switch has it on.</summary>
public sealed partial class Economics
{
    /// <summary>Longest refill interval a setting may ask for: a day.</summary>
    public const int MaxEnergyRefillSeconds = 24 * 60 * 60;

    /// <summary>
    /// How often the energy gains a refill step: the remote setting "EnergyRefillSeconds", a second
    /// when absent or outside 1 s to a day.
    /// </summary>
    public static TimeSpan EnergyRefillTimespan
    {
        get
        {
            int s = RemoteSettings.GetInt("EnergyRefillSeconds", 1);
            return TimeSpan.FromSeconds(s is >= 1 and <= MaxEnergyRefillSeconds ? s : 1);
        }
    }

    int energy;
    bool inefficiencyLogged;
    int shownTimerSeconds = -1;

    /// <summary>The energy, 0..100, without side effects.</summary>
    public int Energy { get => energy; set => energy = value; }

    public bool EnergyFull => Energy >= MAX_ENERGY;

    /// <summary>The time of the last refill step (UTC); now when absent or unreadable.</summary>
    public DateTime LastRefillTime
    {
        get => GameUtils.TryGetPrefsDate(ENERGY_LAST_REFILL_KEY, Time.UtcNow);
        set => GameUtils.SetPrefsDate(ENERGY_LAST_REFILL_KEY, value);
    }

    /// <summary>Changes the energy within 0..100, stores it and refreshes its counter and timer.</summary>
    public void AddEnergy(int count)
    {
        Energy = Math.Clamp(Energy + count, 0, MAX_ENERGY);
        Prefs.SetInt(ENERGY_KEY, Energy);
        EnergyText?.Set(Energy);
        if (Energy != MAX_ENERGY)
        {
            RefreshTimerText();
            if (EnergyTimerPanel is { ActiveSelf: false }) EnergyTimerPanel.SetActive(true);
        }
        else if (EnergyTimerPanel is { ActiveSelf: true }) EnergyTimerPanel.SetActive(false);
        if (count > 0 && InfoPanel is { ActiveInHierarchy: true }) InfoPanelAnim?.SetTrigger("EnergyPop");
    }

    // The timer text changes once a second; it is formatted only then.
    void RefreshTimerText()
    {
        if (EnergyTimer is not null && EnergyTimerChanged(ref shownTimerSeconds, out var text)) EnergyTimer.text = text;
    }

    /// <summary>
    /// The refill timer's text (<see cref="GetEnergyTimerValue"/>) when its second is not
    /// <paramref name="shownSeconds"/>, which then becomes it; a timer redrawn every frame formats its
    /// text once a second.
    /// </summary>
    public bool EnergyTimerChanged(ref int shownSeconds, out string text)
    {
        var t = GetNextRefillInterval(Time.UtcNow) + TimeSpan.FromSeconds(1);
        int seconds = (int)t.TotalSeconds;
        text = "";
        if (seconds == shownSeconds) return false;
        shownSeconds = seconds;
        text = FormatTimer(t);
        return true;
    }

    static string FormatTimer(TimeSpan t) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);

    /// <summary>What a quest attempt costs: nothing while energy is off, else 10 below quest level index 10 and 20 from there.</summary>
    public int GetQuestEnergyCost()
    {
        if (EnergyMode != Mode.Active) return 0;
        return ProfileNeighbours.Quest.CurrentLevelIndex < 10 ? 10 : 20;
    }

    public bool IsEnergyForQuestAvailable() => Energy >= GetQuestEnergyCost();

    public bool EnergyBuyQuest()
    {
        int cost = GetQuestEnergyCost();
        if (Energy < cost) return false;
        AddEnergy(-cost);
        return true;
    }

    /// <summary>The quest gives the attempt back.</summary>
    public void EnergyAward() => AddEnergy(GetQuestEnergyCost());

    /// <summary>The wait to the next refill step, plus a second, as minutes and seconds.</summary>
    public string GetEnergyTimerValue() => FormatTimer(GetNextRefillInterval(Time.UtcNow) + TimeSpan.FromSeconds(1));

    public TimeSpan GetNextRefillInterval(DateTime now) => EnergyRefillTimespan - (now - LastRefillTime);

    public TimeSpan TimeToFullEnergy()
    {
        if (Energy >= MAX_ENERGY) return TimeSpan.Zero;
        var t = GetNextRefillInterval(Time.UtcNow);
        for (int e = Energy + ENERGY_REFILL_AMOUNT; e < MAX_ENERGY; e += ENERGY_REFILL_AMOUNT) t += EnergyRefillTimespan;
        return t;
    }

    protected override void Update()
    {
        if (EnergyMode != Mode.Active) return;
        if (!inefficiencyLogged)
        {
            // Once a run, and as information: it describes how the refill is polled, not a fault, and
            // written every frame (or as an error) it would flood the log and the console.
            Log.Info("Inefficient (see garbage collection for details)");
            inefficiencyLogged = true;
        }
        RefillEnergy();
    }

    /// <summary>Catches the energy up by one step for every refill interval that has passed; a full bar restarts the refill clock.</summary>
    public void RefillEnergy()
    {
        var now = Time.UtcNow;
        int e = Energy;
        var last = LastRefillTime;
        while (e < MAX_ENERGY)
        {
            if (EnergyRefillTimespan - (now - last) > TimeSpan.Zero)
            {
                if (last != LastRefillTime) LastRefillTime = last;
                AddEnergy(e - Energy);
                return;
            }
            e = Math.Min(MAX_ENERGY, e + ENERGY_REFILL_AMOUNT);
            last += EnergyRefillTimespan;
        }
        LastRefillTime = now;
        AddEnergy(MAX_ENERGY - Energy);
    }
}
