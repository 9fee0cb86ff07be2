using System.Globalization;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The gift link: the slime page of the web host with a query that carries the slime data version,
/// the lowest app version that opens it, the link type, the label, the box and ribbon colours and
/// the slime's share string, always in this order. Also the checks a received link's parts go
/// through: they come from another player.
/// </summary>
public static class GiftLink
{
    public const string MIN_APP_VERSION = "2.80";
    public const int MIN_ANDROID_VERSION = 280;
    /// <summary>The longest link text a receiver reads at all.</summary>
    public const int MaxLinkLength = 64 * 1024;
    /// <summary>The longest uuid or canister id taken from a gift.</summary>
    public const int MaxTokenLength = 64;

    /// <summary>The dynamic-link domain short links are made on (a setting).</summary>
    public static string LinkDomain { get; set; } = DefaultLinkDomain;
    public const string DefaultLinkDomain = "https://gift.mossbud.example/g";

    static GiftLink() => World.Created += _ => LinkDomain = DefaultLinkDomain;

    /// <summary>RFC 3986 percent-encoding of data: all but the unreserved characters, per UTF-8 byte, upper-case hex.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text ?? "");

    /// <summary>A colour as RRGGBB, each channel ×255 rounded and clamped; alpha left out.</summary>
    public static string ColorHex(Color c)
    {
        static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255);
        return B(c.R).ToString("X2", CultureInfo.InvariantCulture) + B(c.G).ToString("X2", CultureInfo.InvariantCulture) + B(c.B).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The query of a gift link.</summary>
    public static string Query(byte[] version, string label, Color box, Color ribbon, string shareString) =>
        "v=" + SlimeStorage.VerToStr(version, '.') + "&imv=" + MIN_APP_VERSION + "&t=gift&l=" + Escape(label)
        + "&cb=" + Escape(ColorHex(box)) + "&cr=" + Escape(ColorHex(ribbon)) + "&d=" + Escape(shareString);

    /// <summary>The long gift link on the web host's slime page.</summary>
    public static string LongLink(string label, Color box, Color ribbon, string shareString) =>
        SlimeLinks.SlimePage + "?" + Query(SlimeStorage.currentVersion, label, box, ribbon, shareString);

    /// <summary>Letters, digits, "-" and "_" only, 1 to <see cref="MaxTokenLength"/> long (an empty one when allowed).</summary>
    public static bool IsPlainToken(string? s, bool allowEmpty = false)
    {
        if (string.IsNullOrEmpty(s)) return allowEmpty;
        if (s.Length > MaxTokenLength) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>Exactly six hexadecimal digits.</summary>
    public static bool IsHexColor(string? s)
    {
        if (s is null || s.Length != 6) return false;
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>An app version gate: "imv" against this app's version, compared as versions (2.80 is below 3.7.0, 2.100 above 2.80).</summary>
    public static bool NeedsNewerApp(string imv, string appVersion)
    {
        if (!App.VersionManager.TryParse(imv, out var need)) throw new ArgumentException("Invalid imv: " + imv);
        if (!App.VersionManager.TryParse(appVersion, out var have)) throw new ArgumentException("Invalid app version: " + appVersion);
        return need > have;
    }
}

/// <summary>One short-link request: pending until it completes, is cancelled or fails.</summary>
public sealed class GiftLinkRequest
{
    public enum Status { Pending = 0, Succeeded = 1, Cancelled = 2, Failed = 3 }

    public Status status;
    public string shortLink = "";
    public readonly List<string> warnings = new();
    public readonly List<string> errors = new();

    string? answer;
    int answerFrame;

    /// <summary>Succeeds with the link once the frame count reaches <paramref name="frame"/>.</summary>
    public void AnswerAt(int frame, string link)
    {
        answer = link;
        answerFrame = frame;
    }

    public bool IsCompleted
    {
        get
        {
            if (status == Status.Pending && answer is not null && Time.FrameCount >= answerFrame)
            {
                shortLink = answer;
                status = Status.Succeeded;
            }
            return status != Status.Pending;
        }
    }
}

/// <summary>Makes short links from long ones.</summary>
public interface IGiftLinkService
{
    /// <summary>Whether a link can be made now (the network on a device).</summary>
    bool IsReachable { get; }

    /// <summary>Starts a request for the long link with the dynamic-link parameters.</summary>
    GiftLinkRequest Request(string longLink, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>
/// The desktop has no short-link service: the long link is the link. The request completes on the
/// next frame, as a real service answers later, so the waiting path runs the same way.
/// </summary>
public sealed class LocalGiftLinkService : IGiftLinkService
{
    public bool IsReachable => true;

    public GiftLinkRequest Request(string longLink, IReadOnlyDictionary<string, string> parameters)
    {
        var request = new GiftLinkRequest();
        Log.Info("Short link request: " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)));
        request.AnswerAt(Time.FrameCount + 1, longLink);
        return request;
    }
}

/// <summary>The game's short-link service (tests set a fake).</summary>
public static class GiftLinkServices
{
    static IGiftLinkService? service;
    static GiftLinkServices() => World.Created += _ => service = null;

    public static IGiftLinkService Service { get => service ??= new LocalGiftLinkService(); set => service = value; }
}
