/// <summary>
/// The gallery header's buttons: the streak on the left; on the right the options and, beside them, the
/// exclusive levels that a streak unlocks (the streak dialog).
/// </summary>
public static class MenuHeaderButtons
{
    /// <summary>
    /// Size also feeds the other two buttons: Exclusive adds it to its offset from the right edge,
    /// and Streak takes its height from it (132 - 20 = 112), so changing it moves or resizes all
    /// three.
    /// </summary>
    public const float Size = 132, ExclusiveSize = 100;

    /// <summary>
    /// The pivot is on the right edge, so x = -48 - 132 - 20 = -200 puts that edge 20 units left of
    /// the options disc, which spans -180 to -48. The flame ignores raycasts, leaving the disc
    /// behind it to take the tap. The badge sticks out 6 units past the top-right corner.
    /// </summary>
    public static GameObject Exclusive() =>
        new GameObject("ExclusiveLevelsButton") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (ExclusiveSize, ExclusiveSize), pos: (-48 - Size - 20, 16), pivot: (1, 0.5f)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Card })
            .With(new ButtonView { _gameCommand = EGameCommand.OpenStreakDialog, _screenState = EScreenState.MenuScreen, _id = "exclusive" })
            .Child(new GameObject("Fire") { Rect = Rect.Anchored(Anchor.Centre, size: (48, 64), pos: (-4, -2)) }
                .With(new Image { Sprite = Ui.Flame, Color = StreakLook.Main(StreakLook.TierCount), RaycastTarget = false }))
            .Child(LevelDialogTemplates.LockBadge((6, 6)));

    /// <summary>
    /// The rails sit 24 units apart. Each knob is 22 wide and at most 12 off centre, so it reaches
    /// 23 at the furthest and stays on its rail, which ends at 32.
    /// </summary>
    public static GameObject Options() =>
        new GameObject("OptionsButton") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (Size, Size), pos: (-48, 16), pivot: (1, 0.5f)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Card })
            .With(new ButtonView { _gameCommand = EGameCommand.OpenOptionsScreen, _screenState = EScreenState.MenuScreen, _id = "options" })
            .Child(Slider("Slider1", 24, 12))
            .Child(Slider("Slider2", 0, -12))
            .Child(Slider("Slider3", -24, 8));

    /// <summary>
    /// The same label and image objects go both to StreakTitleIconView and into the child objects
    /// below, so what the view changes is what the button draws.
    /// </summary>
    public static GameObject Streak()
    {
        var font = Ui.Font;
        // No text is set here; the view receives this label as _countText.
        var count = new Label { Font = font, FontSize = 44, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        // Starts in the pill's own colour, so the flame does not stand out until its colour is
        // changed.
        var fire = new Image { Sprite = Ui.Flame, Color = Palette.Card, RaycastTarget = false };
        var title = new Label { Text = "Streak", Font = font, FontSize = 30, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        // The text column starts at 96, 12 units after the flame ends (30 + 54 = 84), and its 100
        // units end at 196, just inside the 200-wide pill.
        return Ui.Pill("StreakButton", Rect.Anchored(Anchor.MiddleLeft, size: (200, Size - 20), pos: (48, 16), pivot: (0, 0.5f)), Palette.Card)
            .With(new ButtonView { _gameCommand = EGameCommand.OpenStreakScreen, _screenState = EScreenState.MenuScreen, _id = "streak" })
            .With(new StreakTitleIconView { _countText = count, _title = title, _fireImage = fire })
            .Child(new GameObject("Fire") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (54, 72), pos: (30, 0), pivot: (0, 0.5f)) }.With(fire))
            .Child(new GameObject("Count") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (100, 60), pos: (96, 0), pivot: (0, 0.5f)) }.With(count))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (100, 40), pos: (96, -30), pivot: (0, 0.5f)) }.With(title));
    }

    // Three sliders on their rails: the settings sign, drawn from bars and discs.
    private static GameObject Slider(string name, float y, float knobX) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (64, 8), pos: (0, y)) }
            .With(new Image { Color = Palette.BodyInk, RaycastTarget = false })
            .Child(new GameObject("Knob") { Rect = Rect.Anchored(Anchor.Centre, size: (22, 22), pos: (knobX, 0)) }
                .With(new Image { Sprite = Ui.Dot, Color = Palette.BodyInk, RaycastTarget = false }));
}
