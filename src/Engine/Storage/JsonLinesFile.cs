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
                // Unbuffered, so that a refused write leaves nothing waiting to be written on closing.
                using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
                AppendLine(file, buffer);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FailedWrites++;
            }
        }
    }

    private static void AppendLine(FileStream file, MemoryStream line)
    {
        // A line torn before (a crash mid-write) goes, so the new one starts on a line of its own.
        var end = WholeLinesLength(file);
        if (end < file.Length) file.SetLength(end);
        try
        {
            var to = AtomicFile.ForWriting(file);
            file.Position = end;
            line.Position = 0;
            line.CopyTo(to);
            to.Flush();
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the disk took of the line goes again, so the file still ends on a whole line.
            file.SetLength(end);
            throw;
        }
    }

    /// <summary>Where the file's last whole line ends: after its last end of line, or at 0.</summary>
    private static long WholeLinesLength(FileStream file)
    {
        var end = file.Length;
        if (end == 0) return 0;
        // Nearly always the file ends on its end of line.
        file.Position = end - 1;
        if (file.ReadByte() == '\n') return end;
        Span<byte> chunk = stackalloc byte[4096];
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            file.Position = start;
            var part = chunk[..(int)(end - start)];
            file.ReadExactly(part);
            var newline = part.LastIndexOf((byte)'\n');
            if (newline >= 0) return start + newline + 1;
            end = start;
        }
        return 0;
    }

    /// <summary>The whole lines; a last line without its end (torn by a crash) is not one of them.</summary>
    public string[] ReadAllLines()
    {
        string text;
        lock (_gate)
        {
            if (!File.Exists(Path)) return Array.Empty<string>();
            text = File.ReadAllText(Path, Encoding.UTF8);
        }
        var lines = text.Split('\n');
        // After the last end of line comes either nothing or a torn line.
        return lines[..^1];
    }
}
