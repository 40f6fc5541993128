/*
 * Maps loosely typed values onto JSON members of a writer the caller has already opened, choosing
 * the JSON type from the runtime type.
 */
using System.Globalization;
using System.Text.Json;

namespace PicturePuzzle.Sdks;

/// <summary>The typed values the analytics stand-ins accept: text, bool, 64-bit integer, double.</summary>
internal static class SdkValue
{
    public static void Write(Utf8JsonWriter writer, string name, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(name); break;
            case bool b: writer.WriteBoolean(name, b); break;
            case long l: writer.WriteNumber(name, l); break;
            case int i: writer.WriteNumber(name, i); break;
            // JSON has no NaN or infinity and WriteNumber throws on them, so only finite doubles
            // pass here; the next case writes the rest as text, such as "NaN".
            case double d when double.IsFinite(d): writer.WriteNumber(name, d); break;
            case double d: writer.WriteString(name, d.ToString(CultureInfo.InvariantCulture)); break;
            case string s: writer.WriteString(name, s); break;
            // Other types, float and decimal included, become invariant text: 1.5f is written as
            // the string "1.5".
            default: writer.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// Null values still give an empty object, so the member is present either way.
    /// </summary>
    public static void WriteObject(Utf8JsonWriter writer, string name, IEnumerable<KeyValuePair<string, object?>>? values)
    {
        writer.WriteStartObject(name);
        if (values != null)
            foreach (var (key, value) in values)
                Write(writer, key, value);
        writer.WriteEndObject();
    }
}
