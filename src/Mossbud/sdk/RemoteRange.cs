namespace Kestovar.SDK;

/// <summary>
/// The values a remote number may take; a value outside them (or not finite) reads as the reader's
/// default (<see cref="FirebaseHelper.GetFloat(string, float, RemoteRange)"/>).
/// </summary>
public readonly record struct RemoteRange(float Min, float Max)
{
    /// <summary>A chance or a share of a gauge.</summary>
    public static readonly RemoteRange Unit = new(0f, 1f);

    /// <summary>A wait in seconds, up to a day.</summary>
    public static readonly RemoteRange Seconds = new(0f, 24 * 60 * 60);

    /// <summary>A wait in minutes, up to a week.</summary>
    public static readonly RemoteRange Minutes = new(0f, 7 * 24 * 60);

    /// <summary>A wait in hours, up to a year.</summary>
    public static readonly RemoteRange Hours = new(0f, 365 * 24);

    /// <summary>A time scale in hours that divides: above nothing, up to a year.</summary>
    public static readonly RemoteRange ScaleHours = new(0.001f, 365 * 24);

    /// <summary>An hour of the day.</summary>
    public static readonly RemoteRange HourOfDay = new(0f, 23.99f);

    /// <summary>A multiplier of a length or an amount.</summary>
    public static readonly RemoteRange Factor = new(0.01f, 100f);

    /// <summary>An award per step of a game, in points.</summary>
    public static readonly RemoteRange Award = new(0f, 100_000f);
}
