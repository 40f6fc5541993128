using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PicturePuzzle.Engine;

/// <summary>
/// Appends one JSON object per line to a file. Every line is written and flushed on its own, so a
/// crash loses at most the line being written; a failing disk is counted, never thrown.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;

    /// <param name="utcNow">The clock that stamps each line; the system's when none is given.</param>
    public JsonLinesFile(string folder, string fileName, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Path = StoragePath.FileIn(folder, fileName) ?? throw new ArgumentException("A plain file name is needed.", nameof(fileName));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    /// <summary>Lines that could not be written (disk full, folder gone...).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>A line that starts with its time ("at", round-trip format) and its "kind".</summary>
    public void Append(string kind, Action<Utf8JsonWriter> writeMembers) =>
        Append(w =>
        {
            w.WriteString("at", _utcNow().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            writeMembers(w);
        });

    public void Append(Action<Utf8JsonWriter> writeMembers)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writeMembers(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
                file.Flush(true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FailedWrites++;
            }
        }
    }

    public string[] ReadAllLines()
    {
        lock (_gate)
            return File.Exists(Path) ? File.ReadAllLines(Path, Encoding.UTF8) : Array.Empty<string>();
    }
}
