using System.Text.Json;
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.Sdks;

/// <summary>What the analytics SDK calls while it decides the player's test group.</summary>
public interface IAbTestListener
{
    void OnReceived(AbChangeResult result);
    void OnPrepareToChange();
    void OnChanged(AbChangeResult result, string? exceptionText);
}

/// <summary>The answer of one group request: values, no group (both null), or a group that could not be read.</summary>
public readonly record struct AbGroupAnswer(IReadOnlyDictionary<string, string>? Values, string? Error)
{
    public static AbGroupAnswer NoGroup => default;
}

/// <summary>
/// Where the stand-in's test groups come from: the member "abtest_group" of the remote configuration
/// document the content server serves, an object of text values such as
/// {"cohort_name": "spring", "feature_name": "wrong_match_cross_v1"}. A tester puts a group there;
/// without the member (or without the server) the player is in no group.
/// </summary>
public sealed class AbTestSource : IDisposable
{
    public const string GroupMember = "abtest_group";

    private readonly string _url;
    private readonly ISdkScheduler _scheduler;
    private readonly HttpDownloader _http;

    public AbTestSource(string documentUrl, ISdkScheduler scheduler, HttpMessageHandler? handler = null)
    {
        _url = documentUrl;
        _scheduler = scheduler;
        _http = new HttpDownloader(new Dispatcher(scheduler), new HttpDownloaderOptions
        {
            Timeout = TimeSpan.FromSeconds(10), MaxBytes = RemoteConfigSdk.MaxDocumentBytes, Handler = handler,
        });
    }

    /// <summary>Asks for the group; the answer comes on the main thread within the wait.</summary>
    public void Request(TimeSpan wait, Action<AbGroupAnswer, string> answer)
    {
        _ = Task.Run(async () =>
        {
            (AbGroupAnswer group, string note) found;
            try
            {
                var result = await _http.FetchAsync(_url, wait);
                found = result.Succeeded ? Read(result.Data!) : (AbGroupAnswer.NoGroup, $"no document ({result.Failure}: {result.Error})");
            }
            catch (ObjectDisposedException)
            {
                // The SDK went away (a new launch in tests) before the answer came.
                return;
            }
            _scheduler.Post(() => answer(found.group, found.note));
        });
    }

    /// <summary>The group in a remote configuration document, with a note on what was found.</summary>
    public static (AbGroupAnswer group, string note) Read(byte[] document)
    {
        if (!System.Text.Unicode.Utf8.IsValid(document)) return (AbGroupAnswer.NoGroup, "the document is not valid UTF-8");
        try
        {
            using var doc = JsonDocument.Parse(document, RemoteConfigSdk.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(GroupMember, out var group))
                return (AbGroupAnswer.NoGroup, "no " + GroupMember);
            if (group.ValueKind != JsonValueKind.Object)
                return (new AbGroupAnswer(null, GroupMember + " is not an object"), "unreadable group");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in group.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    return (new AbGroupAnswer(null, $"{GroupMember}.{member.Name} is not text"), "unreadable group");
                values[member.Name] = member.Value.GetString()!;
            }
            return (new AbGroupAnswer(values, null), "group received");
        }
        catch (JsonException e)
        {
            return (AbGroupAnswer.NoGroup, "the document is not JSON: " + e.Message);
        }
    }

    public void Dispose() => _http.Dispose();

    private sealed class Dispatcher(ISdkScheduler scheduler) : IMainThreadDispatcher
    {
        public void Post(Action action) => scheduler.Post(action);
    }
}
