using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mossbud.Slime;

/// <summary>
/// Slime records as JSON text, for authoring built-in slimes and for inspecting files. The JSON is
/// read into the slime classes only (no type names are taken from the text).
/// </summary>
public static class SlimeJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        MaxDepth = 32,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string ToJson(SlimeData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>A record from JSON; members the text leaves out keep the record defaults.</summary>
    public static SlimeData FromJson(string json)
    {
        try
        {
            var data = JsonSerializer.Deserialize<SlimeData>(json, Options) ?? throw new SlimeFormatException("The JSON holds no slime");
            if (data.version is not { Length: 3 }) throw new SlimeFormatException("The slime's version must be three bytes");
            SlimeNames.CheckRecord(data);
            return data;
        }
        catch (JsonException e)
        {
            throw new SlimeFormatException("Invalid slime JSON: " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            throw new SlimeFormatException("Invalid slime JSON: " + e.Message, e);
        }
    }

    /// <summary>Version members as "major.minor.patch" text.</summary>
    public sealed class VersionConverter : JsonConverter<byte[]>
    {
        public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("A version is a text like \"3.7.0\"");
            var v = SlimeStorage.StrToVer(reader.GetString()!, '.');
            // the current version is one shared array, as in records made by the game
            return v.AsSpan().SequenceEqual(SlimeStorage.currentVersion) ? SlimeStorage.currentVersion : v;
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue();
            else writer.WriteStringValue(SlimeStorage.VerToStr(value, '.'));
        }
    }
}
