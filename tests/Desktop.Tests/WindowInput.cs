using System.Diagnostics;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Real pointer and key events sent through the X server with xdotool, to the window on this
/// process's virtual display. Run it on the window thread: the window then cannot poll between the
/// press and the release, so a click or key tap lands inside one frame, as a quick one does.
/// An instance taps the game's objects with these events and runs frames between them, so they go
/// through the window system and the backend's own input, as a player's do.
/// </summary>
internal sealed class XInput(Action<int> frames, Func<bool>? isPointerDown = null)
{
    private static string? _window;

    /// <summary>Moves the pointer to window pixels (x, y) and clicks the left button <paramref name="times"/> in quick succession.</summary>
    public static void Click(float x, float y, int times = 1) =>
        Xdotool("mousemove", "--window", Window(), $"{(int)x}", $"{(int)y}", "click", "--repeat", $"{times}", "--delay", "1", "1");

    /// <summary>Turns the wheel down by <paramref name="notches"/> over window pixels (x, y) (X button 5 is one notch down).</summary>
    public static void WheelDown(float x, float y, int notches) =>
        Xdotool("mousemove", "--window", Window(), $"{(int)x}", $"{(int)y}", "click", "--repeat", $"{notches}", "--delay", "1", "5");

    public static void MoveTo(float x, float y) => Xdotool("mousemove", "--window", Window(), $"{(int)x}", $"{(int)y}");

    public static void ButtonDown() => Xdotool("mousedown", "1");

    public static void ButtonUp() => Xdotool("mouseup", "1");

    /// <summary>Taps the keys (xdotool names, e.g. "Escape") one after the other, each pressed and released at once.</summary>
    public static void TapKeys(params string[] keys) => Xdotool(["key", "--delay", "1", .. keys]);

    /// <summary>Gives the window the keyboard focus (there is no window manager to do it).</summary>
    public static void Focus() => Xdotool("windowfocus", Window());

    public static string Window()
    {
        if (_window != null) return _window;
        // A window that has just opened may not be known to the server's clients yet.
        for (var tries = 0; tries < 50; tries++)
        {
            var found = Search("^" + PicturePuzzle.Engine.Raylib.RaylibWindow.Title + "$");
            if (found.Length > 0) return _window = found[0];
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("xdotool finds no game window on the display.");
    }

    /// <summary>Ids of the windows whose name matches; none is an answer, not a failure.</summary>
    public static string[] Search(string namePattern)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--name", namePattern }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package).");
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit(10_000);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package).");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) throw new TimeoutException("xdotool " + string.Join(' ', args));
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        return output;
    }

    /// <summary>A press and release at a point of the window (pixels from its top-left corner), frames running between.</summary>
    public void Tap(Vector2 point)
    {
        MoveTo(point.X, point.Y);
        frames(3);
        ButtonDown();
        Until(true);
        ButtonUp();
        Until(false);
    }

    /// <summary>A key held for a few frames on the focused window, like a player's tap.</summary>
    public void HoldKey(string key)
    {
        Focus();
        frames(3);
        Xdotool("keydown", key);
        Thread.Sleep(40);
        frames(3);
        Xdotool("keyup", key);
        Thread.Sleep(40);
        frames(3);
    }

    // With the backend's own button state at hand, frames run until it saw the press (or release).
    private void Until(bool down)
    {
        for (var i = 0; isPointerDown != null && i < 100 && isPointerDown() != down; i++)
        {
            Thread.Sleep(10);
            frames(1);
        }
        frames(3);
    }

    /// <summary>Taps the middle of the named object, once its button takes taps (screens lock theirs while they open).</summary>
    public void Tap(Player player, string objectName)
    {
        var obj = player.FindActive(objectName) ?? throw new Xunit.Sdk.XunitException("no active " + objectName + " to tap");
        if (obj.GetComponent<ButtonView>() is { } button && !player.RunUntil(() => !button.IsLocked(), 10))
            throw new Xunit.Sdk.XunitException(objectName + " stayed locked");
        var box = player.ScreenBox(obj);
        Tap(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2));
    }
}

/// <summary>
/// Engine-side input: the window's keys with a pointer the test moves and presses, so no X event is involved.
/// </summary>
internal sealed class ScriptedInput(IInputSource keys) : IInputSource
{
    public Vector2 PointerPosition { get; set; }
    public bool down;

    public bool IsPointerDown(PointerButton button) => button == PointerButton.Left && down;
    public void Poll() => keys.Poll();
    public bool IsKeyPressed(Key key) => keys.IsKeyPressed(key);
    public bool IsKeyDown(Key key) => keys.IsKeyDown(key);
    public string ReadTypedText() => "";
    public float Wheel => 0;
}
