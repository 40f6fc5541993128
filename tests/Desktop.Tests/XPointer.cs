using System.Diagnostics;
using System.Numerics;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The real X pointer of the test display, moved and pressed with xdotool, so taps go through the
/// window system and the backend's own input, as a player's do. Frames run between the events.
/// </summary>
internal sealed class XPointer(Action<int> frames)
{
    private string? _window;

    /// <summary>A press and release at a point of the window (pixels from its top-left corner).</summary>
    public void Tap(Vector2 point)
    {
        Run("mousemove", "--window", Window, ((int)point.X).ToString(), ((int)point.Y).ToString());
        frames(3);
        Run("mousedown", "1");
        frames(3);
        Run("mouseup", "1");
        frames(3);
    }

    public void Tap(Player player, string objectName)
    {
        var obj = player.FindActive(objectName) ?? throw new Xunit.Sdk.XunitException("no active " + objectName + " to tap");
        var box = player.ScreenBox(obj);
        Tap(new Vector2(box.x + box.width / 2, box.y + box.height / 2));
    }

    private string Window => _window ??= Run("search", "--name", "^" + PicturePuzzle.Engine.Raylib.RaylibWindow.Title + "$")
        .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) throw new Xunit.Sdk.XunitException("xdotool did not answer");
        if (process.ExitCode != 0) throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }
}
