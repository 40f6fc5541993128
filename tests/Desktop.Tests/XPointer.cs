using System.Numerics;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Taps on the game's objects with the real X pointer (<see cref="XInput"/>), so they go through the
/// window system and the backend's own input, as a player's do. Frames run between the events.
/// </summary>
internal sealed class XPointer(Action<int> frames)
{
    /// <summary>A press and release at a point of the window (pixels from its top-left corner).</summary>
    public void Tap(Vector2 point)
    {
        XInput.MoveTo(point.X, point.Y);
        frames(3);
        XInput.ButtonDown();
        frames(3);
        XInput.ButtonUp();
        frames(3);
    }

    /// <summary>Taps the middle of the named object, once its button takes taps (screens lock theirs while they open).</summary>
    public void Tap(Player player, string objectName)
    {
        var obj = player.FindActive(objectName) ?? throw new Xunit.Sdk.XunitException("no active " + objectName + " to tap");
        if (obj.GetComponent<ButtonView>() is { } button && !player.RunUntil(() => !button.IsLocked(), 10))
            throw new Xunit.Sdk.XunitException(objectName + " stayed locked");
        var box = player.ScreenBox(obj);
        Tap(new Vector2(box.x + box.width / 2, box.y + box.height / 2));
    }
}
