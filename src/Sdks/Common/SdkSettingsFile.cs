using System.Text.Json;
using System.Text.Json.Serialization;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>
/// A stand-in's settings in the persistent folder. A missing file is written with the defaults so it
/// can be edited; a damaged one is reported and left as it is, and the defaults run this time.
/// </summary>
public static class SdkSettingsFile
{
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static T Load<T>(string folder, string fileName, Func<T> defaults, Action<string>? report) where T : class
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path);
                try
                {
                    return JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("the file holds null");
                }
                catch (JsonException e)
                {
                    report?.Invoke($"{fileName} is damaged ({e.Message}); defaults are used and the file is kept");
                    return defaults();
                }
            }
            var made = defaults();
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(made, Json));
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report?.Invoke($"{fileName} could not be read or written ({e.Message}); defaults are used");
            return defaults();
        }
    }
}
