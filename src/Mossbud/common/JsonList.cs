using System.Text.Json;

namespace Mossbud.Common;

/// <summary>A list whose JSON text is an object with the single member "list" holding the array.</summary>
public sealed class JsonList<T>
{
    public List<T>? list;

    static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The JSON text of a <see cref="JsonList{T}"/> holding <paramref name="list"/>.</summary>
    public static string FromList(List<T>? list, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new JsonList<T> { list = list }, prettyPrint ? Pretty : Compact);

    /// <summary>The list read from <paramref name="json"/>; none when the text holds no "list".</summary>
    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static List<T>? FromJson(string json) => JsonSerializer.Deserialize<JsonList<T>>(json, Compact)?.list;
}

/// <summary>Shorthands that infer the element type.</summary>
public static class JsonList
{
    public static string FromList<T>(List<T>? list, bool prettyPrint = false) => JsonList<T>.FromList(list, prettyPrint);

    public static List<T>? FromJson<T>(string json) => JsonList<T>.FromJson(json);
}
