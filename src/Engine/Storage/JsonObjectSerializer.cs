using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PicturePuzzle.Engine;

/// <summary>Older names of a serialized member that are still accepted on reading.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Writes an object's public fields and properties (and members marked [JsonInclude]) as one JSON
/// object in declaration order, compact or indented; reads back by member name, also under former names.
/// </summary>
public static class JsonObjectSerializer
{
    private static readonly JsonSerializerOptions _compact = Create(false);
    private static readonly JsonSerializerOptions _pretty = Create(true);

    public static string ToJson(object value, bool pretty = false) =>
        JsonSerializer.Serialize(value, value.GetType(), pretty ? _pretty : _compact);

    /// <summary>Reads an object; throws <see cref="JsonException"/> on damaged text.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, _compact);

    private static JsonSerializerOptions Create(bool pretty)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(AddFormerNames);
        return new JsonSerializerOptions
        {
            WriteIndented = pretty,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
    }

    private static void AddFormerNames(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var extra = new List<JsonPropertyInfo>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not MemberInfo member || property.Set == null) continue;
            foreach (var former in member.GetCustomAttributes<FormerNameAttribute>())
            {
                var alias = info.CreateJsonPropertyInfo(property.PropertyType, former.Name);
                alias.Set = property.Set;
                alias.Get = null;
                extra.Add(alias);
            }
        }
        foreach (var alias in extra) info.Properties.Add(alias);
    }
}
