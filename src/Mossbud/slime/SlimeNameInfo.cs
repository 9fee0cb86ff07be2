namespace Mossbud.Slime;

/// <summary>
/// What a slime's file name says about it. User slimes carry metadata:
/// "__user_" + sort key + "$" + version + "$" + uuid + "$" + local + "$" + quest + "$" + canister + "@" + label;
/// built-in names carry none.
/// </summary>
public sealed record SlimeNameInfo(string Name, bool HasMetadata, byte[]? Version, string Uuid, bool IsLocal, bool IsQuest, string CanisterID, string Label)
{
    /// <summary>Parses a name; a name whose metadata is unusable gives false and the reason.</summary>
    public static bool TryParse(string name, out SlimeNameInfo info, out string? error)
    {
        error = null;
        var label = "";
        var fields = name;
        var at = name.IndexOf('@');
        if (at >= 0)
        {
            label = SlimeStorage.DecodeSlimeLabel(name[(at + 1)..]);
            fields = name[..at];
        }
        info = new SlimeNameInfo(name, false, null, "", true, false, "", label);
        if (!fields.Contains('$')) return true;

        var parts = fields.Split('$');
        if (parts.Length < 4)
        {
            error = "Invalid name: fewer than four fields";
            return false;
        }
        byte[] version;
        try { version = SlimeStorage.StrToVer(parts[1], '-'); }
        catch (ArgumentException e)
        {
            error = e.Message;
            return false;
        }
        var num = SlimeStorage.VerToNum(version);
        if (num < SlimeStorage.VerToNum(2, 0, 0) || num > SlimeStorage.VerToNum(SlimeStorage.currentVersion))
        {
            error = "Invalid version:" + SlimeStorage.VerToStr(version, '.');
            return false;
        }
        if (!int.TryParse(parts[3], out var local) || (parts.Length > 4 && !int.TryParse(parts[4], out _)))
        {
            error = "Invalid name: flags are not numbers";
            return false;
        }
        var quest = parts.Length > 4 && int.Parse(parts[4]) == 1;
        var canister = parts.Length > 5 ? parts[5] : SlimeStorage.DEFAULT_CANISTER;
        info = new SlimeNameInfo(name, true, version, parts[2], local == 1, quest, canister, label);
        return true;
    }
}
