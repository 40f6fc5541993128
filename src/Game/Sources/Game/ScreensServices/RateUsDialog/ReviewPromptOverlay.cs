/*
 * Builds the review prompt in code, adds it to the loop's scene and reports the player's choice
 * through a callback. Each button carries a Tap that runs Answer, which takes the prompt down and
 * passes on ReviewSdk.AnswerLater or ReviewSdk.AnswerRate. One prompt is held at a time, so a new
 * Show replaces one that is still up.
 */
using PicturePuzzle.Sdks;

/// <summary>The in-game review prompt: a card over a veil, above the screens, with "Not now" and "Rate".</summary>
public sealed class ReviewPromptOverlay(EngineLoop loop) : IReviewPresenter
{
    /// <summary>
    /// Applied to the inner layer's canvas, which overrides sorting; the root canvas keeps its
    /// default.
    /// </summary>
    public const int SortingOrder = 29500;
    public const string Title = "Enjoying PicturePuzzle?";
    public const string Description = "A short review helps us make more pictures.";

    private GameObject? _root;

    /// <summary>
    /// Reads as null once the object is destroyed, even if that happened without an answer, as when
    /// something else removes it from the scene.
    /// </summary>
    public GameObject? Root => _root is { IsDestroyed: false } ? _root : null;

    public void Show(Action<string> answered)
    {
        _root?.Destroy();
        var font = Ui.Font;
        void Answer(string answer)
        {
            // Removed and forgotten before the callback runs, so a callback that calls Show again
            // does not have its new prompt destroyed here.
            _root?.Destroy();
            _root = null;
            answered(answer);
        }
        var layer = new GameObject("ReviewPrompt") { Rect = Rect.Fill }
            .With(new Canvas { OverrideSorting = true, SortingOrder = SortingOrder })
            .With(new ModalBlocker())
            .With(new Image { Color = Palette.Veil })
            .Child(Ui.Card("Panel", Rect.Anchored(Anchor.Centre, size: (900, 560)))
                .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.TopCentre, size: (780, 80), pos: (0, -80), pivot: (0.5f, 1)) }
                    .With(new Label { Text = Title, Font = font, FontSize = 60, Color = Palette.Ink, Wrap = false }))
                .Child(new GameObject("Description") { Rect = Rect.Anchored(Anchor.TopCentre, size: (760, 120), pos: (0, -190), pivot: (0.5f, 1)) }
                    .With(new Label { Text = Description, Font = font, FontSize = 44, Color = Palette.BodyInk }))
                .Child(Button("Later", "Not now", Palette.Red, -190, font, () => Answer(ReviewSdk.AnswerLater)))
                .Child(Button("Rate", "Rate", Palette.Green, 190, font, () => Answer(ReviewSdk.AnswerRate))));
        _root = loop.Scene.Add(new GameObject("ReviewPromptRoot").With(new Canvas()).Child(layer));
    }

    /// <summary>
    /// The x offset is the button's centre: at -190 and 190, with a width of 340, the two span -360
    /// to -20 and 20 to 360, leaving a gap of 40.
    /// </summary>
    private static GameObject Button(string name, string text, Color color, float x, IFont? font, Action click) =>
        Ui.Pill(name, Rect.Anchored(Anchor.BottomCentre, size: (340, 136), pos: (x, 72), pivot: (0.5f, 0)), color)
            .With(new Tap { click = click })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = text, Font = font, FontSize = 52, Color = Palette.Card, Wrap = false }));

    private sealed class Tap : Behaviour, IPointerClickHandler
    {
        public Action? click;
        public void OnPointerClick(PointerEvent e) => click?.Invoke();
    }
}
