/// <summary>
/// "Screens/LoadingFast": warm paper over everything, the title, three pulsing dots, and a
/// progress bar with its percentage for downloads.
/// </summary>
public static class LoadingFastTemplate
{
    public const string SliderPath = "Progress/Slider";
    public const string TextPath = "Progress/Text";
    private const float BarWidth = 640, BarHeight = 28;

    public static GameObject Build()
    {
        var font = Ui.Font;
        var dot = Ui.Dot;
        return new GameObject("LoadingFast") { Rect = Rect.Fill }
            .With(new LoadingFastView { _screenState = EScreenState.LoadingFast })
            .With(new ModalBlocker())
            .With(new CanvasGroup())
            .With(new ClipPlayer()
                .With(new Clip(LoadingFastView.OpenClip).Alpha((0, 0), (0.4f, 1)))
                // The title, dots and bar go first, while the paper still covers: only the paper fades over the next screen.
                // The paper's fade lasts as long as the screen's hide: a fade that ended early would leave the screen
                // invisible yet still there, and nothing on the window would move until it went.
                .With(new Clip(LoadingFastView.HideClip).Alpha((0, 1), (0.2f, 1), (ScreenService.LoadingHideDuration, 0))
                    .Add("Title", ClipProperty.Alpha, _contentOut)
                    .Add("Underline", ClipProperty.Alpha, _contentOut)
                    .Add("Dots", ClipProperty.Alpha, _contentOut)
                    .Add("Progress", ClipProperty.Alpha, _contentOut)))
            .With(new Image { Color = Palette.Paper })
            // Title, underline and dots sit exactly where the launch screen has them, so the crossfade between the two shows one picture.
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.Centre, size: (960, 180), pos: (0, 120)) }
                .With(new Label { Text = LaunchScreenTemplate.Title, Font = font, FontSize = 128, Color = Palette.Ink, Wrap = false }))
            .Child(new GameObject("Underline") { Rect = Rect.Anchored(Anchor.Centre, size: (220, 10), pos: (0, 10)) }
                .With(new Image { Color = Palette.Green.WithAlpha(0.85f) }))
            .Child(new GameObject("Dots") { Rect = Rect.Anchored(Anchor.Centre, size: (240, 60), pos: (0, -160)) }
                .With(new CanvasGroup())
                .With(new LoadingDotsView())
                .Children(Dot("Dot1", -70, dot), Dot("Dot2", 0, dot), Dot("Dot3", 70, dot)))
            .Child(new GameObject("Progress") { Rect = Rect.Anchored(Anchor.Centre, size: (BarWidth, 160), pos: (0, -330)) }
                .With(new CanvasGroup())
                .Child(Ui.ProgressBar("Slider", Rect.Anchored(Anchor.TopCentre, size: (BarWidth, BarHeight), pos: (0, -10), pivot: (0.5f, 1)), Palette.Track, Palette.Green, out _))
                .Child(new GameObject("Text") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (BarWidth, 70), pivot: (0.5f, 0)) }
                    .With(new Label { Font = font, FontSize = 44, Color = Palette.BodyInk, Wrap = false })));
    }

    private static readonly (float, Vector4, Ease)[] _contentOut = [(0, Vector4.One, Ease.Linear), (0.2f, Vector4.Zero, Ease.Linear)];

    private static GameObject Dot(string name, float x, Sprite? sprite) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (36, 36), pos: (x, 0)) }
            .With(new Image { Sprite = sprite, Color = Palette.Green });
}
