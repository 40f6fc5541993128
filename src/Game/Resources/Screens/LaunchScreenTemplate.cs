/// <summary>"Screens/LaunchScreen": three bobbing pieces over the title on warm paper, with three softly pulsing dots.</summary>
public static class LaunchScreenTemplate
{
    public const string Title = "PicturePuzzle";

    public static GameObject Build()
    {
        var font = Ui.Font;
        var dot = Ui.Dot;
        var animator = new ClipPlayer().With(new Clip(LauncherScreenView.HideState).Alpha((0, 1), (0.5f, 0)));
        return new GameObject("LaunchScreen") { Rect = Rect.Fill }
            .With(new CanvasView())
            .With(new CanvasGroup())
            .With(animator)
            .With(new LauncherScreenView { _animator = animator })
            .With(new Image { color = Palette.Paper })
            .Child(new GameObject("Picture") { Rect = Rect.Anchored(Anchor.Centre, size: (520, 200), pos: (0, 420)) }
                .Child(Piece("PieceLeft", -170, Palette.Green, 0))
                .Child(Piece("PieceMiddle", 0, Color.FromBytes(0xF2, 0xB0, 0x5E), 0.3f))
                .Child(Piece("PieceRight", 170, Palette.Red, 0.6f)))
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

    // One of the three pieces over the title, each bobbing a little after the one before it.
    private static GameObject Piece(string name, float x, Color color, float delay) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (130, 130), pos: (x, -30)) }
            .With(new Image { sprite = Ui.RoundedSprite(65, 65, 16), color = color })
            .With(LauncherScreenView.Bobbing(36, 1.8f, delay));

    private static GameObject Dot(string name, float x, Sprite? sprite) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (36, 36), pos: (x, 0)) }
            .With(new Image { sprite = sprite, color = Palette.Green });
}
