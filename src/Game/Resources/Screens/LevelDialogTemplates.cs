using static DialogParts;

/// <summary>
/// "Screens/LevelPreviewDialog" and "Screens/LevelContinueDialog": a card that rises from the
/// bottom over a veil, with a round close button and pill buttons bound to the dialogs' commands.
/// </summary>
public static class LevelDialogTemplates
{
    public const string PanelPath = "Panel";
    public const float PanelWidth = DialogParts.PanelWidth, ButtonWidth = 520, ButtonHeight = 136;
    /// <summary>
    /// The preview card's height and where its main action (Start) stands on it. The continue card keeps
    /// the same lower edge and puts its main action (Continue, Play again) in the same place, so a habitual
    /// tap where Start was never lands on the ad-funded Skip.
    /// </summary>
    public const float PreviewHeight = 860, MainActionY = -250;
    private const float MainActionFromBottom = PreviewHeight / 2 + MainActionY;
    private const float OffScreen = -1500;

    public static readonly string[] DifficultyNames = ["Easy", "Medium", "Hard"];

    public static GameObject BuildPreview()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.LevelPreviewDialog;
        var animation = Clips(0);
        // The pop-ups of the locked tabs and toggle share one place between the bar and the toggle; one shows at a time.
        var messages = new GameObject("Messages") { Rect = Rect.Anchored(Anchor.Centre, size: (MessageWidth, MessageHeight), pos: (0, 3)) };
        var tabs = DifficultyBar(font, state, messages);
        var autosticking = AutostickingRow(font, state, messages, out var toggle);
        return Root("LevelPreviewDialog", new LevelPreviewDialogView
            {
                _screenState = state, _animation = animation, _tabView = tabs.GetComponent<TabView>(), _autostickingToggle = toggle,
            }, animation,
            Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, PreviewHeight)))
                .Child(Text("Title", "Choose a difficulty", font, 60, Palette.Ink, (0, 310)))
                .Child(tabs)
                .Child(autosticking)
                .Child(PillButton("Start", "Start", Palette.Green, font, (0, MainActionY), EGameCommand.LevelPreviewStart, state, (ButtonWidth, ButtonHeight)))
                .Child(messages)
                .Child(Close(EGameCommand.LevelPreviewClose, state)));
    }

    public const float MessageWidth = 660, MessageHeight = 64;

    /// <summary>A locked control's pop-up: a dark pill with its own text that shows for a moment and fades.</summary>
    public static GameObject LockedMessage(string name, string text, IFont? font)
    {
        var label = new Label { Text = text, Font = font, FontSize = 32, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var clips = new ClipPlayer().With(new Clip(LockedMessageView.ShowClip)
            .Alpha((0, 0), (0.15f, 1), (2.2f, 1), (2.5f, 0))
            .Add(ClipProperty.Scale, (0, new Vector4(0.9f, 0.9f, 1, 0), Ease.OutBack), (0.2f, new Vector4(1, 1, 1, 0), Ease.Linear)));
        return Ui.RoundedBox(name, Rect.Fill, Palette.Ink.WithAlpha(0.92f), MessageHeight / 2)
            .With(new CanvasGroup { Alpha = 0 })
            .With(clips)
            .With(new LockedMessageView { _animation = clips, _messageText = label })
            .Child(new GameObject("Text") { Rect = Rect.Stretch(left: 30, right: 30) }.With(label))
            .Active(false);
    }

    /// <summary>What a locked difficulty tab says: the level from which it opens.</summary>
    public static string LockedTabMessage(int tab)
    {
        var difficulty = C.Config.difficultyConfig;
        var level = tab == 1 ? difficulty.unlockMediumLevel : difficulty.unlockHardLevel;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} unlocks at level {1}", DifficultyNames[tab], level);
    }

    public static GameObject BuildContinue()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.LevelContinueDialog;
        // The card grows upwards from the preview card's lower edge.
        const float bottom = -PreviewHeight / 2;
        var animation = Clips(bottom);
        var continueButton = PillButton("Continue", "Continue", Palette.Green, font, (0, 0), EGameCommand.LevelContinue, state, (ButtonWidth, ButtonHeight));
        var previewButton = PillButton("Preview", "Play again", Palette.Green, font, (0, 0), EGameCommand.LevelContinueRestart, state, (ButtonWidth, ButtonHeight));
        var restartButton = PillButton("Restart", "Restart", Palette.Red, font, (0, 0), EGameCommand.LevelContinueRestart, state, (ButtonWidth, 120));
        var restartText = Text("RestartText", "Restarting clears the placed pieces", font, 36, Palette.SoftInk, (0, 0));
        var skipButton = PillButton("Skip", "Skip", Palette.Track, font, (0, 0), EGameCommand.LevelContinueSkip, state, (ButtonWidth, 120), Palette.BodyInk);
        var skipLabel = LabelOf(skipButton);
        var counter = new SkipButtonTextCounterView { _buttonText = skipLabel };
        skipButton.With(counter);
        var title = Text("Title", "Continue the picture?", font, 60, Palette.Ink, (0, 0));
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, PreviewHeight), pos: (0, bottom), pivot: (0.5f, 0)))
            .Child(title)
            .Child(skipButton)
            .Child(restartButton)
            .Child(restartText)
            .Child(continueButton)
            .Child(previewButton)
            .Child(Close(EGameCommand.LevelContinueClose, state));
        // Which buttons show depends on the level, so the card stacks the shown ones and fits them; the
        // ad-funded Skip stands right under the title, far from the main action at the bottom, and keeps the
        // place it has over all the buttons when some of them are off (it never slides into the band where
        // the other dialogs keep their main actions).
        panel.With(new StackedPanel
        {
            items = [title, skipButton, restartButton, restartText, continueButton, previewButton],
            gaps = [0, 40, 48, 10, 56, 56],
            paddingTop = 72,
            paddingBottom = MainActionFromBottom - ButtonHeight / 2,
            keptItem = skipButton,
            keptBelow = [restartButton, restartText],
        });
        return Root("LevelContinueDialog", new LevelContinueDialogView
            {
                _screenState = state,
                _animation = animation,
                _buttonContinue = continueButton.GetComponent<ButtonView>(),
                _buttonPreview = previewButton.GetComponent<ButtonView>(),
                _buttonRestart = restartButton.GetComponent<ButtonView>(),
                _restartText = restartText,
                _buttonSkip = skipButton.GetComponent<ButtonView>(),
                _skipButtonText = counter,
            }, animation, panel);
    }

    /// <summary>
    /// Stacks the shown items from the top, each after its own gap, and fits the panel's height to them.
    /// While <see cref="keptItem"/> shows, the space of the hidden ones among <see cref="keptBelow"/> stays
    /// free under it, so it keeps its distance from the panel's lower edge.
    /// </summary>
    private sealed class StackedPanel : Behaviour
    {
        public List<GameObject> items = [];
        public float[] gaps = [];
        public float paddingTop, paddingBottom;
        public GameObject? keptItem;
        public List<GameObject> keptBelow = [];

        private float HiddenSpace()
        {
            var space = 0f;
            foreach (var item in keptBelow)
            {
                if (item.IsDestroyed || item.ActiveSelf) continue;
                var i = items.IndexOf(item);
                space += (i >= 0 && i < gaps.Length ? gaps[i] : 0) + item.Transform.Size.Y;
            }
            return space;
        }

        protected override void Update()
        {
            var y = paddingTop;
            var placed = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.IsDestroyed || !item.ActiveSelf) continue;
                if (placed++ > 0) y += i < gaps.Length ? gaps[i] : 0;
                var t = item.Transform;
                var top = new Vector2(0.5f, 1);
                if (t.AnchorMin != top) t.AnchorMin = top;
                if (t.AnchorMax != top) t.AnchorMax = top;
                if (t.Pivot != top) t.Pivot = top;
                var position = new Vector2(0, -y);
                if (t.AnchoredPosition != position) t.AnchoredPosition = position;
                y += t.Size.Y;
                if (item == keptItem) y += HiddenSpace();
            }
            var height = y + paddingBottom;
            var panel = Transform;
            if (MathF.Abs(panel.Size.Y - height) > 0.01f) panel.SetSize(new Vector2(panel.Size.X, height));
        }
    }

    /// <summary>The card rises from below the screen to its resting height <paramref name="restY"/>, and sinks back.</summary>
    private static ClipPlayer Clips(float restY)
    {
        var rest = new Vector4(0, restY, 0, 0);
        var away = new Vector4(0, restY + OffScreen, 0, 0);
        return new ClipPlayer()
            .With(new Clip(LevelPreviewDialogView.OpenClip)
                .Alpha((0, 0), (0.25f, 1))
                .Add(PanelPath, ClipProperty.AnchoredPosition, (0, away, Ease.OutCubic), (0.45f, rest, Ease.Linear)))
            .With(new Clip(LevelPreviewDialogView.HideClip)
                .Alpha((0, 1), (0.15f, 1), (0.4f, 0))
                .Add(PanelPath, ClipProperty.AnchoredPosition, (0, rest, Ease.InCubic), (0.4f, away, Ease.Linear)));
    }

    private static GameObject DifficultyBar(IFont? font, EScreenState state, GameObject messages)
    {
        const float tabWidth = 256, tabHeight = 120;
        var highlightLabel = new Label { Font = font, FontSize = 46, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // One pill-shaped sprite, so the colour the selection gives it keeps the round ends.
        var highlightFace = new Image { Sprite = Ui.RoundedSprite((int)tabWidth / 2, (int)tabHeight / 2, tabHeight / 4), Color = Palette.Green, RaycastTarget = false };
        var selection = new TabSelectionView
        {
            _image = highlightFace,
            _tabText = highlightLabel,
            _colors = [Palette.Green, Palette.Green, Palette.Green],
        };
        var highlight = new GameObject("Highlight") { Rect = Rect.Anchored(Anchor.Centre, size: (tabWidth, tabHeight), pos: (-tabWidth, 0)) }
            .With(highlightFace)
            .With(selection)
            .Child(new GameObject("Label") { Rect = Rect.Fill }.With(highlightLabel));
        var bar = new GameObject("Difficulty") { Rect = Rect.Anchored(Anchor.Centre, size: (3 * tabWidth + 24, tabHeight + 24), pos: (0, 130)) }
            .With(new TabView { _uid = "difficulty_pad", _screenState = state, _selectedView = selection, _selectedPadTextColor = Palette.Ink })
            .Child(Ui.RoundedBox("Track", Rect.Fill, Palette.Track, (tabHeight + 24) / 2));
        for (var i = 0; i < 3; i++)
        {
            var label = new Label { Text = DifficultyNames[i], Font = font, FontSize = 46, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
            // A badge on the tab's corner, clear of its label.
            var lockIcon = LockBadge((4, 16));
            // The easy tab is never locked, so it has nothing to say.
            LockedMessageView? message = null;
            if (i > 0)
            {
                var popup = LockedMessage("Locked" + DifficultyNames[i], LockedTabMessage(i), font);
                messages.Child(popup);
                message = popup.GetComponent<LockedMessageView>();
            }
            bar.Child(new GameObject("Tab" + i) { Rect = Rect.Anchored(Anchor.Centre, size: (tabWidth, tabHeight), pos: ((i - 1) * tabWidth, 0)) }
                .With(new Image { Color = Color.FromBytes(0, 0, 0, 0) })
                .With(new TabButtonView { _screenState = state, _tabText = label, _lockObject = lockIcon, _lockedMessage = message, _id = "difficulty_" + i })
                .Child(new GameObject("Label") { Rect = Rect.Fill }.With(label))
                .Child(lockIcon));
        }
        // Drawn over the tabs, so the chosen one reads on green; it takes no hits.
        return bar.Child(highlight);
    }

    public const float ToggleWidth = 220, ToggleHeight = 96, KnobSize = 76;

    /// <summary>The autosticking switch: a label and an on/off toggle with a lock until its level.</summary>
    private static GameObject AutostickingRow(IFont? font, EScreenState state, GameObject messages, out ToggleWithTextLockedView view)
    {
        var popup = LockedMessage("LockedAutosticking", "", font);
        messages.Child(popup);
        var on = new Image { Sprite = Ui.RoundedSprite((int)ToggleWidth / 2, (int)ToggleHeight / 2, ToggleHeight / 4), Color = Palette.Green, Alpha = 0, RaycastTarget = false };
        var knob = new Image { Sprite = Ui.Dot, Color = Palette.Card, RaycastTarget = false };
        var onText = new Label { Text = "On", Font = font, FontSize = 36, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var offText = new Label { Text = "Off", Font = font, FontSize = 36, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var lockIcon = LockBadge((10, 18));
        view = new ToggleWithTextLockedView
        {
            _toggleTop = knob, _toggleBackColor = on, _screenState = state, _uid = "aut_st",
            _textOnTMP = onText, _textOffTMP = offText, _lockedMessage = popup.GetComponent<LockedMessageView>(), _lockTransform = lockIcon.Transform,
        };
        // The knob's resting height is the view's own; its area lifts it back onto the track's middle.
        var knobArea = new GameObject("KnobArea") { Rect = Rect.Anchored(Anchor.Centre, size: (ToggleWidth, ToggleHeight), pos: (0, -view.TopOnPosition.Y)) }
            .Child(new GameObject("Knob") { Rect = Rect.Anchored(Anchor.Centre, size: (KnobSize, KnobSize), pos: (view.TopOffPosition.X, view.TopOffPosition.Y)) }.With(knob));
        var toggle = new GameObject("Autosticking") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (ToggleWidth, ToggleHeight), pivot: (1, 0.5f)) }
            .With(new Image { Sprite = Ui.RoundedSprite((int)ToggleWidth / 2, (int)ToggleHeight / 2, ToggleHeight / 4), Color = Palette.Track })
            .With(view)
            .Child(new GameObject("On") { Rect = Rect.Fill }.With(on))
            .Child(new GameObject("OnText") { Rect = Rect.Stretch(left: 14, right: ToggleWidth / 2) }.With(onText).Active(false))
            .Child(new GameObject("OffText") { Rect = Rect.Stretch(left: ToggleWidth / 2, right: 14) }.With(offText))
            .Child(knobArea)
            .Child(lockIcon);
        return new GameObject("AutostickingRow") { Rect = Rect.Anchored(Anchor.Centre, size: (3 * 256 + 24, ToggleHeight), pos: (0, -100)) }
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 20, right: ToggleWidth + 20) }
                .With(new Label { Text = "Snap pieces into place", Font = font, FontSize = 42, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false }))
            .Child(toggle);
    }

    /// <summary>A small padlock on a disc, on the top-right corner of its parent.</summary>
    public static GameObject LockBadge((float x, float y) pos) =>
        new GameObject("Lock") { Rect = Rect.Anchored(Anchor.TopRight, size: (48, 48), pos: pos, pivot: (1, 1)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.SoftInk, RaycastTarget = false })
            .Child(LockPart("ShackleLeft", (4, 12), (-6, 6)))
            .Child(LockPart("ShackleRight", (4, 12), (6, 6)))
            .Child(LockPart("ShackleTop", (16, 4), (0, 11)))
            .Child(Ui.RoundedBox("Body", Rect.Anchored(Anchor.Centre, size: (22, 17), pos: (0, -5)), Palette.Card, 3));

    private static GameObject LockPart(string name, (float w, float h) size, (float x, float y) pos) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: size, pos: pos) }.With(new Image { Color = Palette.Card, RaycastTarget = false });
}
