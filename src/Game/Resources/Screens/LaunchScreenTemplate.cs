/// <summary>"Screens/LaunchScreen": three bobbing pieces over the title on warm paper, with three softly pulsing dots.</summary>
public static class LaunchScreenTemplate
{
    public const string Title = "PicturePuzzle";

    public static GameObject Build()
    {
        var animator = new ClipPlayer().With(new Clip(LauncherScreenView.HideState).Alpha((0, 1), (0.5f, 0)));
        return Look(new GameObject("LaunchScreen") { Rect = Rect.Fill }
            .With(new CanvasView())
            .With(new CanvasGroup())
            .With(animator)
            .With(new LauncherScreenView { _animator = animator }), bobbing: true);
    }

    /// <summary>
    /// The launch screen's picture with nothing behind it: what the window shows from its first frame
    /// until start-up opens the launch screen over it. The pieces rest where the launch screen's start
    /// bobbing; the dots pulse on the same clock, so the hand-over does not show.
    /// </summary>
    public static GameObject Picture() =>
        Look(new GameObject(PictureName) { Rect = Rect.Fill }.With(new LaunchPictureView()), bobbing: false);

    public const string PictureName = "LaunchPicture";

    private static GameObject Look(GameObject root, bool bobbing)
    {
        var font = Ui.Font;
        var dot = Ui.Dot;
        return root
            .With(new Image { Color = Palette.Paper })
            .Child(new GameObject("Picture") { Rect = Rect.Anchored(Anchor.Centre, size: (520, 200), pos: (0, 420)) }
                .Child(Piece("PieceLeft", -170, Palette.Green, 0, bobbing))
                .Child(Piece("PieceMiddle", 0, Color.FromBytes(0xF2, 0xB0, 0x5E), 0.3f, bobbing))
                .Child(Piece("PieceRight", 170, Palette.Red, 0.6f, bobbing)))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.Centre, size: (960, 180), pos: (0, 120)) }
                .With(new Label { Text = Title, Font = font, FontSize = 128, Color = Palette.Ink, Wrap = false }))
            .Child(new GameObject("Underline") { Rect = Rect.Anchored(Anchor.Centre, size: (220, 10), pos: (0, 10)) }
                .With(new Image { Color = Palette.Green.WithAlpha(0.85f) }))
            .Child(new GameObject("Loading") { Rect = Rect.Anchored(Anchor.Centre, size: (240, 60), pos: (0, -160)) }
                .With(new LoadingDotsView())
                .Children(
                    Dot("Dot1", -70, dot, 0),
                    Dot("Dot2", 0, dot, 1),
                    Dot("Dot3", 70, dot, 2)));
    }

    // One of the three pieces over the title, each bobbing a little after the one before it.
    private static GameObject Piece(string name, float x, Color color, float delay, bool bobbing)
    {
        var piece = new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (130, 130), pos: (x, -30)) }
            .With(new Image { Sprite = Ui.RoundedSprite(65, 65, 16), Color = color });
        return bobbing ? piece.With(LauncherScreenView.Bobbing(36, 1.8f, delay)) : piece;
    }

    // Drawn before the dots' first update as they will be at time 0.
    private static GameObject Dot(string name, float x, Sprite? sprite, int index) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (36, 36), pos: (x, 0)) }
            .With(new Image { Sprite = sprite, Color = Palette.Green.WithAlpha(LoadingDotsView.AlphaAt(0, index)) });
}
