/// <summary>"Screens/LaunchScreen": the title on warm paper with three softly pulsing dots.</summary>
public static class LaunchScreenTemplate
{
    public const string Title = "PicturePuzzle";

    public static GameObject Build()
    {
        var font = Ui.Font;
        var dot = Ui.Dot;
        return new GameObject("LaunchScreen") { Rect = Rect.Fill }
            .With(new CanvasView())
            .With(new Image { color = Palette.Paper })
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.Centre, size: (960, 180), pos: (0, 120)) }
                .With(new Label { text = Title, font = font, fontSize = 128, color = Palette.Ink, wrap = false }))
            .Child(new GameObject("Underline") { Rect = Rect.Anchored(Anchor.Centre, size: (220, 10), pos: (0, 10)) }
                .With(new Image { color = Palette.Green.WithAlpha(0.85f) }))
            .Child(new GameObject("Loading") { Rect = Rect.Anchored(Anchor.Centre, size: (240, 60), pos: (0, -160)) }
                .With(new LoadingDotsView())
                .Children(
                    Dot("Dot1", -70, dot),
                    Dot("Dot2", 0, dot),
                    Dot("Dot3", 70, dot)));
    }

    private static GameObject Dot(string name, float x, Sprite? sprite) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (36, 36), pos: (x, 0)) }
            .With(new Image { sprite = sprite, color = Palette.Green });
}
