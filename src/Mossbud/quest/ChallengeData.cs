using System.Globalization;
using System.Text;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Quest;

/// <summary>
/// One quest level: the target slime by its parts (a base, its body colour, up to two decorations
/// each with a colour set), the options offered for every part and the right answers. The same
/// record holds the player's picks and the per-slot verdicts. Mapped to and from JSON by field name.
/// </summary>
public sealed class ChallengeData
{
    /// <summary>The six slots, in the order the level asks them; their names are keys of hints, mistakes and analytics.</summary>
    public const string PROTO = "proto", PROTO_COLOR = "protoColor", DECO = "deco", DECO_COLOR = "decoColor", DECO2 = "deco2", DECO_COLOR2 = "decoColor2";

    public static readonly string[] SlotNames = { PROTO, PROTO_COLOR, DECO, DECO_COLOR, DECO2, DECO_COLOR2 };

    /// <summary>The empty choice of a colour or a decoration.</summary>
    public const string NONE = "None";

    public string levelName = "";
    public string uuid = "";
    public List<string> protoOptions = new();
    public string protoAnswer = "";
    public List<string> protoColorOptions = new();
    public string protoColorAnswer = "";
    public List<string> decoOptions = new();
    public string decoAnswer = "";
    public List<string> decoColorOptions = new();
    public string decoColorAnswer = "";
    public List<string> decoOptions2 = new();
    public string decoAnswer2 = "";
    public List<string> decoColorOptions2 = new();
    public string decoColorAnswer2 = "";
    public string canisterID = "";

    public ChallengeData() { }

    /// <summary>
    /// The copy a level is played through: the answers as they are, and each slot's options without
    /// repeats, the answer first, cut to the share of the remote "QuestDifficulty" (percent, at
    /// least two). The source is never changed.
    /// </summary>
    public ChallengeData(ChallengeData src)
    {
        levelName = src.levelName;
        uuid = src.uuid;
        canisterID = src.canisterID;
        protoAnswer = src.protoAnswer;
        protoColorAnswer = src.protoColorAnswer;
        decoAnswer = src.decoAnswer;
        decoColorAnswer = src.decoColorAnswer;
        decoAnswer2 = src.decoAnswer2;
        decoColorAnswer2 = src.decoColorAnswer2;
        int difficulty = FirebaseHelper.GetInt("QuestDifficulty", 100);
        protoOptions = Trim(src.protoOptions, src.protoAnswer, difficulty);
        protoColorOptions = Trim(src.protoColorOptions, src.protoColorAnswer, difficulty);
        decoOptions = Trim(src.decoOptions, src.decoAnswer, difficulty);
        decoColorOptions = Trim(src.decoColorOptions, src.decoColorAnswer, difficulty);
        decoOptions2 = Trim(src.decoOptions2, src.decoAnswer2, difficulty);
        decoColorOptions2 = Trim(src.decoColorOptions2, src.decoColorAnswer2, difficulty);
    }

    /// <summary>The distinct options in list order, the answer moved first, at most max(2, count × difficulty / 100) of them.</summary>
    public static List<string> Trim(List<string>? options, string answer, int difficulty)
    {
        var result = new List<string>();
        if (options is null || options.Count == 0) return result;
        var set = new List<string>();
        foreach (var o in options)
            if (o is not null && !set.Contains(o)) set.Add(o);
        int limit = Math.Max(2, (int)((long)set.Count * difficulty / 100));
        if (set.Remove(answer)) result.Add(answer);
        foreach (var o in set)
        {
            if (result.Count >= limit) break;
            result.Add(o);
        }
        return result;
    }

    public bool HasProtoOptions => protoOptions is { Count: > 0 };
    public bool HasProtoColorOptions => protoColorOptions is { Count: > 0 };
    public bool HasDecoOptions => decoOptions is { Count: > 0 };
    public bool HasDecoColorOptions => decoColorOptions is { Count: > 0 };
    public bool HasDecoOptions2 => decoOptions2 is { Count: > 0 };
    public bool HasDecoColorOptions2 => decoColorOptions2 is { Count: > 0 };

    /// <summary>The answer (or pick, or verdict) of a slot by its name.</summary>
    public string GetAnswer(string slot) => slot switch
    {
        PROTO => protoAnswer,
        PROTO_COLOR => protoColorAnswer,
        DECO => decoAnswer,
        DECO_COLOR => decoColorAnswer,
        DECO2 => decoAnswer2,
        DECO_COLOR2 => decoColorAnswer2,
        _ => throw new ArgumentException("Unknown quest slot: " + slot),
    };

    public void SetAnswer(string slot, string value)
    {
        switch (slot)
        {
            case PROTO: protoAnswer = value; break;
            case PROTO_COLOR: protoColorAnswer = value; break;
            case DECO: decoAnswer = value; break;
            case DECO_COLOR: decoColorAnswer = value; break;
            case DECO2: decoAnswer2 = value; break;
            case DECO_COLOR2: decoColorAnswer2 = value; break;
            default: throw new ArgumentException("Unknown quest slot: " + slot);
        }
    }

    /// <summary>The options of a slot by its name.</summary>
    public List<string> GetOptions(string slot) => slot switch
    {
        PROTO => protoOptions,
        PROTO_COLOR => protoColorOptions,
        DECO => decoOptions,
        DECO_COLOR => decoColorOptions,
        DECO2 => decoOptions2,
        DECO_COLOR2 => decoColorOptions2,
        _ => throw new ArgumentException("Unknown quest slot: " + slot),
    };

    // ---------------------------------------------------------------- the start-up check

    /// <summary>
    /// Logs every name of the level that the catalogue does not know, every answer missing from its
    /// options and the two decoration rules; answers how many problems were found (the two
    /// single-colour warnings are logged but not counted). The level is not changed.
    /// </summary>
    public int Verify()
    {
        var data = CreateData.Instance;
        int errors = 0;
        void Error(string format, string name, bool count = true)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, format, levelName, name));
            if (count) errors++;
        }
        bool IsProto(string n) => data is not null && data.allProtos.ContainsKey(n);
        bool IsColor(string n) => data is not null && data.allProtoColors.ContainsKey(n);
        bool IsDeco(string n) => data is not null && data.allDecos.ContainsKey(n) && n != "__deco_letters";
        bool IsDecoColor(string n) => data is not null && data.allDecoColors.ContainsKey(n);
        bool IsSingleColor(string n) => data is not null && data.allDecos.TryGetValue(n, out var d) && d.childSingleColor;

        foreach (var o in protoOptions) if (!IsProto(o)) Error("Error in Level <{0}> : {1} is invalid proto", o);
        if (HasProtoOptions && !protoOptions.Contains(protoAnswer)) Error("Error in Level <{0}> : answer proto {1} is not in options", protoAnswer);
        foreach (var o in protoColorOptions) if (!IsColor(o)) Error("Error in Level <{0}> : {1} is invalid proto color", o);
        if (HasProtoColorOptions && !protoColorOptions.Contains(protoColorAnswer)) Error("Error in Level <{0}> : answer proto color {1} is not in options", protoColorAnswer);

        foreach (var o in decoOptions) if (!IsDeco(o)) Error("Error in Level <{0}> : {1} is invalid deco", o);
        if (HasDecoOptions && !decoOptions.Contains(decoAnswer)) Error("Error in Level <{0}> : answer deco {1} is not in options", decoAnswer);
        else if (IsSingleColor(decoAnswer) && HasDecoColorOptions)
            Error("Error in Level <{0}> : Deco {1} cannot have deco colors (marked as single color).", decoAnswer, count: false);
        foreach (var o in decoColorOptions) if (!IsDecoColor(o)) Error("Error in Level <{0}> : {1} is invalid deco color", o);
        if (HasDecoColorOptions && !decoColorOptions.Contains(decoColorAnswer)) Error("Error in Level <{0}> : answer deco color {1} is not in options", decoColorAnswer);

        foreach (var o in decoOptions2) if (!IsDeco(o)) Error("Error in Level <{0}> : {1} is invalid deco (Deco2)", o);
        if (HasDecoOptions2 && !decoOptions2.Contains(decoAnswer2)) Error("Error in Level <{0}> : answer deco (Deco2) {1} is not in options", decoAnswer2);
        else if (IsSingleColor(decoAnswer2) && HasDecoColorOptions2)
            Error("Error in Level <{0}> : Deco2 {1} cannot have deco colors (marked as single color).", decoAnswer2, count: false);
        if (HasDecoOptions2 && decoOptions.Contains(decoAnswer2)) Error("Error in Level <{0}> : answer for Deco2 {1} cannot be in the options of Deco1", decoAnswer2);
        foreach (var o in decoColorOptions2) if (!IsDecoColor(o)) Error("Error in Level <{0}> : {1} is invalid deco color (Deco2)", o);
        if (HasDecoColorOptions2 && !decoColorOptions2.Contains(decoColorAnswer2)) Error("Error in Level <{0}> : answer deco color (Deco2) {1} is not in options", decoColorAnswer2);
        return errors;
    }

    /// <summary>One line naming the answers of every slot that has options (a debugging aid).</summary>
    public string AnswerString()
    {
        var data = CreateData.Instance;
        var sb = new StringBuilder("[").Append(levelName).Append("]    ");
        const string Sep = "  /  ";
        string Label<T>(Dictionary<string, T>? table, string name) where T : CreateElement =>
            table is not null && table.TryGetValue(name, out var e) ? e.buttonLabel : name;
        if (HasProtoOptions) sb.Append(Label(data?.allProtos, protoAnswer)).Append(Sep);
        if (HasProtoColorOptions) sb.Append(Label(data?.allProtoColors, protoColorAnswer)).Append(Sep);
        if (HasDecoOptions) sb.Append(Label(data?.allDecos, decoAnswer)).Append(Sep);
        if (HasDecoColorOptions) sb.Append(decoColorAnswer).Append(Sep);
        if (HasDecoOptions2) sb.Append(Label(data?.allDecos, decoAnswer2)).Append(Sep);
        if (HasDecoColorOptions2) sb.Append(decoColorAnswer2);
        return sb.ToString().Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
    }
}

/// <summary>The level file's root: its format version and the levels.</summary>
public sealed class QuestDataContainer
{
    public string version = "";
    public List<ChallengeData> challenges = new();

    public QuestDataContainer() { }

    public QuestDataContainer(string version, List<ChallengeData> challenges)
    {
        this.version = version;
        this.challenges = challenges;
    }
}
