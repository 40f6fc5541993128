/*
 * Checks layout, clip animation and text input on a canvas made anew for each test. Changes and
 * input take effect when the engine steps, so a test queues them, steps, and then reads the
 * result.
 */
using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class WidgetTests : EngineFixture
{
    private readonly GameObject _canvas;

    public WidgetTests()
    {
        _canvas = engine.AddCanvas();
    }

    [Fact]
    public void AVerticalLayoutStacksActiveChildrenFromTheTop()
    {
        var list = new GameObject("List") { Rect = RectLayout.Anchored(Anchor.Centre, (400, 1000)) }
            .With(LayoutGroup.Vertical(spacing: 20, padding: 10));
        list.Child(new GameObject("A") { Rect = RectLayout.Anchored(Anchor.Centre, (100, 100)) })
            .Child(new GameObject("Hidden") { Rect = RectLayout.Anchored(Anchor.Centre, (100, 100)) }.Active(false))
            .Child(new GameObject("B") { Rect = RectLayout.Anchored(Anchor.Centre, (200, 50), pivot: (0, 0)) });
        _canvas.Child(list);
        engine.Step();

        // The list is 1000 high around its centre, so its top is at 500. Less the padding of 10
        // and half of A's height, that gives 440.
        Assert.Equal(new Vector3(0, 500 - 10 - 50, 0), list.Find("A")!.Transform.LocalPosition);
        // B's pivot is its lower left corner, hence x is half its width to the left, and y is 500
        // - 10 - 100 - 20 - 50 = 320. The hidden child takes neither height nor spacing.
        Assert.Equal(new Vector3(-100, 500 - 10 - 100 - 20 - 50, 0), list.Find("B")!.Transform.LocalPosition);
    }

    [Fact]
    public void NamedClipsPlayOnTheTweenStepAndSampleTheirFirstFrame()
    {
        var popup = new GameObject("Popup").With(new CanvasGroup());
        var player = new ClipPlayer().With(new Clip("ShowPopup").Scale((0, 0.5f), (0.4f, 1f)).Alpha((0, 0), (0.2f, 1)));
        popup.With(player);
        _canvas.Child(popup);

        player.SampleFirstFrame("ShowPopup");
        Assert.Equal(0.5f, popup.Transform.LocalScale.X);
        Assert.Equal(0, popup.GetComponent<CanvasGroup>()!.Alpha);

        var done = false;
        Assert.True(player.Play("ShowPopup", () => done = true));
        engine.Step(0.2f);
        // 0.2 s is half of the 0.4 s scale track, so the scale is halfway between 0.5 and 1.
        Assert.Equal(0.75f, popup.Transform.LocalScale.X, 3);
        engine.Step(0.3f);
        Assert.True(done);
        Assert.Equal(1f, popup.Transform.LocalScale.X);
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void AFocusedFieldTakesTypedTextPasteBackspaceAndEnter()
    {
        var field = new InputField { CharacterLimit = 8 };
        var obj = Box("Field", _canvas, Vector2.Zero, new Vector2(400, 100)).With(field);
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        engine.Step();

        // Text typed while no field has focus is dropped, not kept for the field that gets it
        // next.
        engine.Input.Type("ignored");
        engine.Step();
        Assert.Equal("", field.Text);

        engine.Tap(engine.CanvasToScreen(Vector2.Zero));
        Assert.True(field.IsFocused);
        engine.Input.Type("abc");
        engine.Step();
        engine.Input.PressKey(Key.Backspace);
        engine.Step();
        // Backspace has left "ab", so the limit of 8 has room for six of these nine digits.
        loop.Clipboard.Text = "123456789";
        engine.Input.PressKey(Key.LeftControl);
        engine.Input.PressKey(Key.V);
        engine.Step();
        engine.Input.ReleaseKey(Key.LeftControl);
        engine.Input.PressKey(Key.Enter);
        engine.Step();

        Assert.Equal("ab123456", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["ab123456"], ended);
        Assert.NotNull(obj);
    }
}
