using System.Numerics;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Taps on the game's objects with the real X pointer (<see cref="XInput"/>), so they go through the
/// window system and the backend's own input, as a player's do. Frames run between the events.
/// </summary>
internal sealed class XPointer(Action<int> frames, Func<bool>? isPointerDown = null)
{
    /// <summary>A press and release at a point of the window (pixels from its top-left corner).</summary>
    public void Tap(Vector2 point)
    {
        XInput.MoveTo(point.X, point.Y);
        frames(3);
        XInput.ButtonDown();
        Until(true);
        XInput.ButtonUp();
        Until(false);
    }

    /// <summary>A key held for a few frames on the focused window, like a player's tap.</summary>
    public void Key(string key)
    {
        XInput.Focus();
        frames(3);
        XInput.Xdotool("keydown", key);
        Thread.Sleep(40);
        frames(3);
        XInput.Xdotool("keyup", key);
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
