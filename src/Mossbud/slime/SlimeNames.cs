using Mossbud.App;
using System.Security.Cryptography;
using System.Text;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// Rules for the names that end up in file and resource paths: slime names, identifiers, canister
/// ids, labels and the resource names a record carries. Slime files come from other players, so
/// every such name is checked before it is used: no path separators, no "..", no control
/// characters, bounded length.
/// </summary>
public static class SlimeNames
{
    /// <summary>Longest slime name (UTF-8 bytes): name + ".slm" and the temporary name of an atomic write fit every file system.</summary>
    public const int MAX_SLIME_NAME_BYTES = 200;
    public const int MAX_ID_LENGTH = 64;
    public const int MAX_RESOURCE_NAME_LENGTH = 128;
    /// <summary>Longest encoded label in a user file name.</summary>
    public const int MAX_ENCODED_LABEL_LENGTH = 120;

    /// <summary>Null when the text may be part of a file or resource name, else the reason it may not.</summary>
    public static string? Problem(string? text, int maxLength, bool allowEmpty)
    {
        if (string.IsNullOrEmpty(text)) return allowEmpty ? null : "is empty";
        if (text.Length > maxLength || Encoding.UTF8.GetByteCount(text) > MAX_SLIME_NAME_BYTES) return "is too long";
        if (text == "." || text.Contains("..", StringComparison.Ordinal)) return "contains \"..\"";
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '/' || c == '\\' || c == ':') return "contains a path separator";
            if (char.IsControl(c)) return "contains a control character";
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return "contains a broken character";
        }
        return null;
    }

    /// <summary>Throws <see cref="InvalidSlimeNameException"/> when the text may not be used as a name.</summary>
    public static void Check(string? text, string what, int maxLength, bool allowEmpty)
    {
        var p = Problem(text, maxLength, allowEmpty);
        if (p is not null) throw new InvalidSlimeNameException($"Invalid {what} '{Printable(text)}': it {p}");
    }

    /// <summary>A slime name that becomes a file name.</summary>
    public static void CheckSlimeName(string? name) => Check(name, "slime name", MAX_SLIME_NAME_BYTES, false);

    public static bool IsValidSlimeName(string? name) => Problem(name, MAX_SLIME_NAME_BYTES, false) is null;

    /// <summary>Checks every name of a record that later becomes part of a file or resource path.</summary>
    public static void CheckRecord(SlimeData d)
    {
        Check(d.slimeUUID, "slime identifier", MAX_ID_LENGTH, true);
        Check(d.canisterID, "canister id", MAX_ID_LENGTH, true);
        Resource(d.reflectionMap, "reflection map");
        Resource(d.childObject, "decoration mesh");
        foreach (var a in new[] { d.audioMove, d.audioStart, d.audioStop, d.audioBubble })
            if (a is not null) Resource(a.clipName, "sound clip");
        // a record may refer to one material or decoration many times: each is checked once
        var materials = new HashSet<MaterialData>(ReferenceEqualityComparer.Instance);
        if (d.childMaterials is not null)
            foreach (var m in d.childMaterials) if (m is not null && materials.Add(m)) CheckMaterial(m);
        if (d.decoData is not null)
        {
            var decos = new HashSet<DecoElementData>(ReferenceEqualityComparer.Instance);
            foreach (var deco in d.decoData)
            {
                if (deco is null || !decos.Add(deco)) continue;
                Resource(deco.decoName, "decoration name");
                Resource(deco.childObject, "decoration mesh");
                foreach (var set in new[] { deco.childMaterials, deco.childMaterials2 })
                    if (set is not null)
                        foreach (var m in set) if (m is not null && materials.Add(m)) CheckMaterial(m);
            }
        }
        foreach (var m in new[] { d.slimeMat1, d.slimeMat2 }) if (m is not null && materials.Add(m)) CheckMaterial(m);
    }

    static void CheckMaterial(MaterialData m)
    {
        Resource(m.name, "material");
        Resource(m.mainTx, "texture");
        Resource(m.normalTx, "texture");
        Resource(m.detailAlbedoTx, "texture");
        Resource(m.metallicTx, "texture");
    }

    static void Resource(string? name, string what) => Check(name, what + " name", MAX_RESOURCE_NAME_LENGTH, true);

    static string Printable(string? s)
    {
        if (s is null) return "";
        var sb = new StringBuilder();
        foreach (var c in s.Length > 80 ? s[..80] + "..." : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    /// <summary>A new random identifier: the 16 bytes of a GUID, base64url without padding (22 characters).</summary>
    public static string CreateSlimeUUID() => GameUtils.Base64UriSafeEncode(Guid.NewGuid().ToByteArray());

    /// <summary>SHA-1 of the text's UTF-8 bytes as 40 lower-case hexadecimal digits.</summary>
    public static string GetHashStr(string text) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Reads a slime file name: "@" and the label; then, when the name holds "$", the version (2.0.0 to
    /// this build's), uuid, local and quest flags and canister. A bad name is logged and answers false;
    /// the values keep what was read before the fault. Never throws: names come from other players' gifts too.
    /// </summary>
    public static bool ParseName(string slimename, out byte[]? version, out string uuid, out bool isLocal, out bool isQuest, out string label, out string canisterID)
    {
        version = null;
        uuid = "";
        isLocal = true;
        isQuest = false;
        label = "";
        canisterID = "";
        try
        {
            var baseName = slimename;
            int at = slimename.IndexOf('@');
            if (at >= 0)
            {
                baseName = slimename[..at];
                label = SlimeStorage.DecodeSlimeLabel(slimename[(at + 1)..]);
            }
            if (!baseName.Contains('$')) return true;
            var fields = baseName.Split('$');
            var v = SlimeStorage.StrToVer(Field(fields, 1), '-');
            var num = SlimeStorage.VerToNum(v);
            if (num < SlimeStorage.VerToNum(2, 0, 0) || num > SlimeStorage.VerToNum(SlimeStorage.currentVersion))
                throw new ArgumentException("Invalid version:" + SlimeStorage.VerToStr(v, '.'));
            version = v;
            uuid = Field(fields, 2);
            isLocal = int.Parse(Field(fields, 3), System.Globalization.CultureInfo.InvariantCulture) == 1;
            isQuest = fields.Length > 4 && int.Parse(fields[4], System.Globalization.CultureInfo.InvariantCulture) == 1;
            canisterID = fields.Length >= 6 ? fields[5] : SlimeStorage.DEFAULT_CANISTER;
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Metadata error: " + slimename + ", error: " + e.Message);
            SlimeServices.Host.LogException("Caught Exception in SlimeObject.ParseName", e);
            return false;
        }
    }

    static string Field(string[] fields, int i) =>
        i < fields.Length ? fields[i] : throw new FormatException("Missing field " + i);
}
