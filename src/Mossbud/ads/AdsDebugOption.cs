using Kestovar.SDK.Ads;
using Mossbud.Platform;

namespace Mossbud.Ads;

/// <summary>
/// The developers' run option "--debug-ads force-show": the ad manager's DEBUG_ADS_FORCE_SHOW for
/// one run, so that placements reach the networks (here the cross-promotion network) instead of the
/// game's refusal. Off by default, read when the world starts, never stored.
/// </summary>
public static class AdsDebugOption
{
    public const string Name = "--debug-ads";
    public const string ForceShow = "force-show";

    public static void Register() =>
        HostOptions.RegisterOption(Name, "MODE", "developer switch for ads: force-show lifts every refusal for this run");

    /// <summary>Applies the option of the world just made.</summary>
    public static void Read(HostOptions options)
    {
        if (options.Extra.GetValueOrDefault(Name) is not { } value) return;
        if (value.Trim() == ForceShow)
        {
            AdManager.DEBUG_ADS_FORCE_SHOW = true;
            Log.Warning("Developer option: ads are never refused in this run (DEBUG_ADS_FORCE_SHOW)");
        }
        else Log.Warning($"{Name}: unknown mode '{value}'; the modes are {ForceShow}");
    }
}
