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

        Assert.Equal(new Vector3(0, 500 - 10 - 50, 0), list.Find("A")!.transform.localPosition);
        Assert.Equal(new Vector3(-100, 500 - 10 - 100 - 20 - 50, 0), list.Find("B")!.transform.localPosition);
    }

    [Fact]
    public void NamedClipsPlayOnTheTweenStepAndSampleTheirFirstFrame()
    {
        var popup = new GameObject("Popup").With(new CanvasGroup());
        var player = new ClipPlayer().With(new Clip("ShowPopup").Scale((0, 0.5f), (0.4f, 1f)).Alpha((0, 0), (0.2f, 1)));
        popup.With(player);
        _canvas.Child(popup);

        player.SampleFirstFrame("ShowPopup");
        Assert.Equal(0.5f, popup.transform.localScale.X);
        Assert.Equal(0, popup.GetComponent<CanvasGroup>()!.alpha);

        var done = false;
        Assert.True(player.Play("ShowPopup", () => done = true));
        engine.Step(0.2f);
        Assert.Equal(0.75f, popup.transform.localScale.X, 3);
        engine.Step(0.3f);
        Assert.True(done);
        Assert.Equal(1f, popup.transform.localScale.X);
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void AFocusedFieldTakesTypedTextPasteBackspaceAndEnter()
    {
        var field = new InputField { characterLimit = 8 };
        var obj = Box("Field", _canvas, Vector2.Zero, new Vector2(400, 100)).With(field);
        var ended = new List<string>();
        field.endEdit += ended.Add;
        engine.Step();

        engine.input.Type("ignored");
        engine.Step();
        Assert.Equal("", field.text);

        engine.Tap(engine.CanvasToScreen(Vector2.Zero));
        Assert.True(field.isFocused);
        engine.input.Type("abc");
        engine.Step();
        engine.input.PressKey(Key.Backspace);
        engine.Step();
        loop.clipboard.text = "123456789";
        engine.input.PressKey(Key.LeftControl);
        engine.input.PressKey(Key.V);
        engine.Step();
        engine.input.ReleaseKey(Key.LeftControl);
        engine.input.PressKey(Key.Enter);
        engine.Step();

        Assert.Equal("ab123456", field.text);
        Assert.False(field.isFocused);
        Assert.Equal(["ab123456"], ended);
        Assert.NotNull(obj);
    }
}
