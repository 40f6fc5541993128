/// <summary>
/// "Screens/GameScreen": the picture in the upper part on warm paper, the deck as a strip along
/// the bottom, round thumb-sized back and hint buttons over the picture's top corners, the section
/// markers between them, and the two stages of reward buttons that the completion brings up.
/// </summary>
public static class GameScreenTemplate
{
    /// <summary>
    /// The board's bottom inset, the deck, both reward rows, the effects frame and the picture's
    /// offset all derive from this height, so they move together when it changes.
    /// </summary>
    public const float DeckHeight = 375;
    /// <summary>
    /// The debug entry uses these too: its top stands at -36 - 150 - 28 = -214, just under the back
    /// button.
    /// </summary>
    public const float HudButtonSize = 150, HudMargin = 36;
    /// <summary>
    /// Build names these two objects with literals of its own, so a rename has to be made in both
    /// places.
    /// </summary>
    public const string BoardPath = "Board", DeckPath = "Deck";
    /// <summary>
    /// Each path follows the nesting in Build: the buttons are direct children of "Hud", which is a
    /// direct child of the screen's root.
    /// </summary>
    public const string BackButtonPath = "Hud/BackButton", HintButtonPath = "Hud/HintButton";
    public static readonly Color Gold = Color.FromBytes(0xF2, 0xB6, 0x3D);

    /// <summary>
    /// Parts are built before the components that refer to them, and the tree is joined at the end.
    /// The order of children is the drawing order, later ones on top, so moving a Child call
    /// changes what covers what.
    /// </summary>
    public static GameObject Build()
    {
        var font = Ui.Font;
        // Read once per build: the picture's offset and scale come from here, so the config must
        // be in place before the call.
        var level = C.Config.levelConfig;

        // The completion fades the shadow and the lights to full alpha: their softness is in the sprites.
        var shadow = new Image { Sprite = Ui.SoftShadow, Color = Palette.Ink, RaycastTarget = false };
        var levelContainer = new GameObject("LevelContainer") { Rect = Rect.Fill };
        // The board is inset by the deck at the bottom, which lifts its centre by 375 / 2 = 187.5.
        // Subtracting the same amount makes the config's offset count from the centre of the whole
        // screen.
        var levelRoot = new GameObject("LevelRoot")
            {
                Rect = Rect.Anchored(Anchor.Centre, size: (2000, 2500), pos: (level.levelObjectOffset.X, level.levelObjectOffset.Y - DeckHeight / 2)),
            }
            // Under the picture and scaled with it, so the shadow hugs the shrunken picture wherever the level puts it.
            .Child(new GameObject("Shadow") { Rect = Rect.Stretch(left: -60, top: -20, right: -60, bottom: -110) }.With(shadow))
            .Child(levelContainer);
        // The scale reaches all that hangs under the root, including the face and line copies
        // added later. At 0.5 the 2000 by 2500 picture would take up 1000 by 1250.
        levelRoot.Transform.LocalScale = new Vector3(level.levelObjectScale, level.levelObjectScale, 1);

        var back = new Image { Color = Palette.Paper };
        var lights = new Image { Sprite = Ui.Glow, Color = Gold, RaycastTarget = false };
        // One view drives three images in different branches: the back and the lights are placed
        // under "RewardBack", while the shadow sits under the level root to follow the picture.
        var rewardBack = new RewardBackView { _back = back, _lights = lights, _shadow = shadow, _finalMaskColor = Palette.Track };
        // The reward background goes in before the level root, so it stays behind the picture. The
        // mask cuts both off at the deck's upper edge.
        var board = new GameObject("Board") { Rect = Rect.Stretch(bottom: DeckHeight) }
            .With(new RectMask())
            .Child(new GameObject("RewardBack") { Rect = Rect.Fill }
                .With(back)
                .With(rewardBack)
                .Child(new GameObject("Lights") { Rect = Rect.Anchored(Anchor.Centre, size: (1700, 1700), pos: (0, 20)) }.With(lights)))
            .Child(levelRoot);

        var content = new GameObject("Content") { Rect = Rect.Fill };
        var viewport = new GameObject("Viewport") { Rect = Rect.Fill }.With(new RectMask()).Child(content);
        // The deck scrolls sideways only. The same object goes to GameScreenView as its scroll, so
        // the view and the deck share one scrolling state.
        var scroll = new ScrollRect { Content = content.Transform, Viewport = viewport.Transform, Horizontal = true, Vertical = false };
        // The edge is pivoted on its lower side at the deck's top, so its 14 units stand above the
        // deck, over the board. The strip precedes the viewport, so the deck's contents are drawn
        // over it.
        var deck = new GameObject("Deck") { Rect = Rect.Anchored(Anchor.StretchBottom, size: (0, DeckHeight), pivot: (0.5f, 0)) }
            .Child(new GameObject("Edge") { Rect = Rect.Anchored(Anchor.StretchTop, size: (0, 14), pivot: (0.5f, 0)) }
                .With(new Image { Color = Palette.Shadow, RaycastTarget = false }))
            .Child(new GameObject("Strip") { Rect = Rect.Fill }.With(new Image { Color = Palette.Track }))
            .With(scroll)
            .Child(viewport);

        // The bars form a left-pointing arrow. Each is 46 long, so at 45 degrees it reaches about
        // 16 from its centre along both axes: from (-8, 14) and (-8, -14) their left ends come to
        // about x = -24, near y = 0, where they meet.
        var backButton = HudButton("BackButton", Anchor.TopLeft, (HudMargin, -HudMargin), (0, 1), EGameCommand.BackButton)
            .Child(Bar("Upper", (-8, 14), 45))
            .Child(Bar("Lower", (-8, -14), -45));
        // HudButton has no parameter for this flag, and the hint button must not get it, so it is
        // set here afterwards.
        backButton.GetComponent<ButtonView>()!._isBackButton = true;

        var countLabel = new Label { Text = "0", Font = font, FontSize = 40, Color = Palette.Card, Wrap = false, RaycastTarget = false };
        // The offset of 8 pushes the count disc past the button's top-right corner. The ad pill
        // below is anchored to the same corner, and both are handed to the badge view.
        var countObject = new GameObject("Count") { Rect = Rect.Anchored(Anchor.TopRight, size: (64, 64), pos: (8, 8), pivot: (1, 1)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Red, RaycastTarget = false })
            .Child(new GameObject("Text") { Rect = Rect.Fill }.With(countLabel));
        var adObject = Ui.Pill("Ad", Rect.Anchored(Anchor.TopRight, size: (76, 44), pos: (12, 4), pivot: (1, 1)), Palette.Green)
            .Child(new GameObject("Text") { Rect = Rect.Fill }
                .With(new Label { Text = "AD", Font = font, FontSize = 28, Color = Palette.Card, Wrap = false, RaycastTarget = false }));
        // The clip moves the path "Bulb", so the player has to sit on the hint button, whose
        // direct child has that name. The badge view gets the same player.
        var hop = GameScreenHintTemplate.BadgeHop();
        var badge = new HintIconStateView { _countObject = countObject, _textMeshProUGUI = countLabel, _adObject = adObject, _animation = hop };
        var hintButton = HudButton("HintButton", Anchor.TopRight, (-HudMargin, -HudMargin), (1, 1), EGameCommand.HintButton)
            .Child(Bulb())
            .Child(countObject)
            .Child(adObject)
            .With(hop)
            .With(badge);

        // This marker is never added to the tree here: it goes to LevelProgressView as the section
        // template, together with the row that serves as container.
        var sectionMarker = new GameObject("Section") { Rect = Rect.Anchored(Anchor.Centre, size: (35, 35)) }
            .With(new Image { Sprite = Ui.Dot, RaycastTarget = false });
        var markerFill = new GameObject("Fill") { Rect = Rect.Fill }.With(new Image { Sprite = Ui.Dot, RaycastTarget = false });
        // The marker carries its own progress view, bound to the fill that covers its base disc.
        sectionMarker.Child(markerFill).With(new SectionProgressView { _progressImage = markerFill.GetComponent<Image>() });
        // The row grows to its markers from the middle, so they stay centred between the two buttons.
        var markers = new GameObject("Markers") { Rect = Rect.Anchored(Anchor.Centre, size: (0, 90)) }
            .With(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = 22, CrossAlign = LayoutAlign.Centre, FitContent = true });
        // The vertical offset centres the 90-high row on the 150-high buttons: its top is at -36 -
        // 30 = -66 and its middle at -111, the same as the buttons' middle at -36 - 75.
        var progress = new GameObject("Progress")
            {
                Rect = Rect.Anchored(Anchor.TopCentre, size: (560, 90), pos: (0, -HudMargin - (HudButtonSize - 90) / 2), pivot: (0.5f, 1)),
            }
            .Child(markers)
            .With(new LevelProgressView { _sectionTemplate = sectionMarker, _container = markers.Transform });

        // Needs the finished hint button as the icons' target, and the badge view, so it cannot
        // move above them.
        var hintReward = GameScreenHintTemplate.Reward(hintButton.Transform, badge, out var rewardView);
        var hintBonus = GameScreenHintTemplate.Bonus(font, out var bonusView);
        // The sparkle copies the picture's size at this moment and keeps its transform, so the
        // level root must have its final Rect by now.
        var blick = GameScreenHintTemplate.Blick(levelRoot.Transform, out var blickView);
        // The same centring as for the progress row: half the difference between button and task
        // height is added to the margin.
        var challengeTask = ChallengeHudTemplate.Task(HudMargin + (HudButtonSize - ChallengeHudTemplate.TaskHeight) / 2);
        var debugEntry = DebugDialogTemplate.Entry();
        var hud = new GameObject("Hud") { Rect = Rect.Fill }.Child(backButton).Child(hintButton).Child(progress).Child(challengeTask)
            .Child(hintBonus).Child(hintReward).Child(debugEntry);

        // Takes the same place as the deck and starts inactive. Unlike the second stage it has a
        // CanvasGroup, so its alpha can be changed as a whole.
        var reward1 = new GameObject("RewardButtons1") { Rect = Rect.Anchored(Anchor.StretchBottom, size: (0, DeckHeight), pivot: (0.5f, 0)) }
            .With(new CanvasGroup())
            .With(new BannerLiftView())
            .Child(RewardButton("Continue", "Continue", EGameCommand.SkipAnimationReward, font))
            .Active(false);
        var reward2 = new GameObject("RewardButtons2") { Rect = Rect.Anchored(Anchor.StretchBottom, size: (0, DeckHeight), pivot: (0.5f, 0)) }
            .With(new BannerLiftView())
            .Child(RewardButton("NextButton", "Next", EGameCommand.NextButton, font))
            .Active(false);
        var reward1Fx = new GameObject("Reward1FX") { Rect = Rect.Fill }.With(new CanvasGroup());
        // Has the board's frame but lies outside its mask, so effects placed here line up with the
        // picture's area without being clipped to it.
        var fxContainer = new GameObject("Fx") { Rect = Rect.Stretch(bottom: DeckHeight) }.Child(ChallengeHudTemplate.Cross(board.Transform));
        // The page's shown lines sit over the picture; a line hides once its piece is matched.
        var face = new GameObject("Face") { Rect = Rect.Fill };
        // Added after the level container, so the lines are drawn over the picture, and under the
        // level root, so they share its position and scale.
        levelRoot.Child(face);
        var lines = new LinesController { _faceContainer = face.Transform };
        // The x-ray lines' copies and the camera that draws them for a lifted piece: both on the
        // picture, so they move with it. The copies stay inactive, out of the screen's own drawing.
        var lineCamera = new LineCamera();
        var lineCopies = new GameObject("LineCopies") { Rect = Rect.Fill }.Active(false);
        levelRoot.Child(new GameObject("LineCamera") { Rect = Rect.Anchored(Anchor.Centre, size: (0, 0)) }.With(lineCamera)).Child(lineCopies);
        var transparentLines = new RendererTransparentLines { _lineRendererCamera = lineCamera, _lineRendererContainer = lineCopies.Transform };
        // The page refers to the same two controllers that are later attached to the "Page"
        // object; separate instances would leave it steering ones outside the tree.
        var page = new Page { _linesController = lines, _rendererTransparentLines = transparentLines };

        // The HUD and the reward rows come after the board and deck to stay on top of them. The
        // debug entry is listed both among the buttons to hide and among the debug objects, so
        // both lists act on one object.
        return new GameObject("GameScreen") { Rect = Rect.Fill }
            .With(new Image { Color = Palette.Paper })
            .With(new GameScreenView
            {
                _screenState = EScreenState.GameScreen,
                _levelContainer = levelContainer.Transform,
                _levelRoot = levelRoot.Transform,
                _scrollRect = scroll,
                _rewardButtons1Container = reward1,
                _reward1FXContainer = reward1Fx,
                _rewardButtons2Container = reward2,
                _fxContainer = fxContainer.Transform,
                _pageFx = page,
                _rewardBackView = rewardBack,
                _buttonsToHide = [backButton, hintButton, progress, deck, hintBonus, challengeTask, debugEntry],
                _debugObjects = [debugEntry],
            })
            .With(new HintView
            {
                _screenState = EScreenState.GameScreen,
                _hintIconStateView = badge,
                _hintBlickView = blickView,
                _hintRewardView = rewardView,
                _hintBonusView = bonusView,
            })
            .With(new BannerSpaceView { _deck = deck.Transform, _board = board.Transform })
            .Child(new GameObject("Page") { Rect = Rect.Fill }.With(page).With(lines).With(transparentLines))
            .Child(board)
            .Child(deck)
            .Child(fxContainer)
            .Child(blick)
            .Child(reward1Fx)
            .Child(hud)
            .Child(reward1)
            .Child(reward2)
            .Child(ChallengeHudTemplate.WinPanel(DeckHeight + 120));
    }

    /// <summary>Where the ribbon's lower edge stands, from the top of the picture's area.</summary>
    public const float RibbonBottom = 36 + 120;

    /// <summary>"FinalBaseFX": the ribbon that crowns a finished picture, above the framed picture's top edge.</summary>
    public static GameObject BuildFinalFx() =>
        new GameObject("FinalBaseFX") { Rect = Rect.Fill }
            .Child(Ui.Card("Ribbon", Rect.Anchored(Anchor.TopCentre, size: (620, 120), pos: (0, -(RibbonBottom - 120)), pivot: (0.5f, 1)), 60)
                .Child(new GameObject("Text") { Rect = Rect.Fill }
                    .With(new Label { Text = "Well done!", Font = Ui.Font, FontSize = 62, Color = Palette.Ink, Wrap = false, RaycastTarget = false })));

    /// <summary>
    /// The offset must point inwards from the chosen corner, which is why the right-hand button
    /// passes a negative x. The shadow's insets make a circle of 162 by 162 whose centre lies 8
    /// below the face's. Only the face keeps its default raycast setting.
    /// </summary>
    private static GameObject HudButton(string name, Anchor anchor, (float x, float y) pos, (float x, float y) pivot, EGameCommand command) =>
        new GameObject(name) { Rect = Rect.Anchored(anchor, size: (HudButtonSize, HudButtonSize), pos: pos, pivot: pivot) }
            .Child(new GameObject("Shadow") { Rect = Rect.Stretch(left: -6, top: 2, right: -6, bottom: -14) }
                .With(new Image { Sprite = Ui.Dot, Color = Palette.Shadow, RaycastTarget = false }))
            .Child(new GameObject("Face") { Rect = Rect.Fill }.With(new Image { Sprite = Ui.Dot, Color = Palette.Card }))
            .With(new ButtonView { _gameCommand = command, _screenState = EScreenState.GameScreen });

    /// <summary>
    /// The bar turns about its own centre, so the position given is its middle whatever the angle.
    /// </summary>
    private static GameObject Bar(string name, (float x, float y) pos, float angle)
    {
        var bar = new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (46, 12), pos: pos) }
            .With(new Image { Color = Palette.Ink, RaycastTarget = false });
        // A positive angle turns anticlockwise: 45 raises the right end, -45 lowers it.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        return bar;
    }

    // A bulb from a disc and a short base, so it needs no icon glyph.
    private static GameObject Bulb() =>
        new GameObject("Bulb") { Rect = Rect.Fill }
            .Child(new GameObject("Glass") { Rect = Rect.Anchored(Anchor.Centre, size: (64, 64), pos: (0, 10)) }
                .With(new Image { Sprite = Ui.Dot, Color = Gold, RaycastTarget = false }))
            .Child(new GameObject("Base") { Rect = Rect.Anchored(Anchor.Centre, size: (30, 20), pos: (0, -32)) }
                .With(new Image { Color = Palette.SoftInk, RaycastTarget = false }));

    /// <summary>
    /// Centred in its row: in the 375-high reward areas the 150-high pill has 112.5 free above and
    /// below.
    /// </summary>
    private static GameObject RewardButton(string name, string text, EGameCommand command, IFont? font) =>
        Ui.Pill(name, Rect.Anchored(Anchor.Centre, size: (520, 150)), Palette.Green)
            .With(new ButtonView { _gameCommand = command, _screenState = EScreenState.GameScreen })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = text, Font = font, FontSize = 60, Color = Palette.Card, Wrap = false, RaycastTarget = false }));
}
