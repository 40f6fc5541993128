/*
 * Gives a test its own uniquely named folder under the system's temporary path, created on
 * construction and deleted with its contents on disposal.
 */
namespace PicturePuzzle.Sdks.Tests;

internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pp-sdks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
