/*
 * Builds the object trees for the menu's challenge page and for the tab bar that switches between
 * that page and the gallery. ChallengePage lays a locked face and an active face on one card, and
 * the active face holds both the path of numbered cells and the completed message. No progress is
 * read here: texts and colours are start values, and the views receive references to the objects
 * they are to change. The views on the two faces and on the "new" badge share the uid of
 * ChallengeMetaController. TabBar takes the page's tab view as an argument, so the page is built
 * first.
 */
using Utilities.GraphicsGroup;
using static DialogParts;

/// <summary>
/// The menu's tab bar along the bottom (gallery, challenge) and the challenge page: a card that
/// shows the way to the unlocking level while the mode is locked, then the next challenge with
/// its path and play button, or the completed face once every challenge is won.
/// </summary>
public static class MenuTabsTemplate
{
    /// <summary>
    /// Both pages keep this height free as their bottom margin, so a taller bar shortens the
    /// gallery and the challenge page with it.
    /// </summary>
    public const float TabBarHeight = 190;
    public const float TabWidth = 420, TabHeight = 120;
    /// <summary>
    /// These paths start at the menu screen's root. TabBarPath and ChallengePagePath are also used
    /// as object names, while the longer ones repeat names given in TabBar, ChallengePage and
    /// Active and have to be changed along with them.
    /// </summary>
    public const string TabBarPath = "TabBar", ChallengeTabPath = "TabBar/ChallengeTab";
    public const string ChallengePagePath = "Challenges", PlayButtonPath = "Challenges/Card/Active/InProgress/Play";
    /// <summary>
    /// Each name is used twice in Tab, for the clip and for the button view that plays it, so the
    /// two cannot drift apart.
    /// </summary>
    public const string SwitchOnClip = "SwitchOn", SwitchOffClip = "SwitchOff";
    /// <summary>
    /// Sets both the number of cells and the row's width. Five cells take 740 units of the 920 wide
    /// card; six would take 896, and seven, at 1052, would stick out.
    /// </summary>
    public const int PathCells = 5;
    public const float CardWidth = 920, CardHeight = 1060;
    private const EScreenState State = EScreenState.MenuScreen;

    /// <summary>The challenge page, filling the same place as the gallery.</summary>
    public static GameObject ChallengePage(float top)
    {
        // Both faces are added switched on and lie in the same place; each has its own view with
        // its own container, through which it can be shown or hidden. The page as a whole starts
        // off, so the gallery is the tab seen first.
        var font = Ui.Font;
        var card = Ui.Card("Card", Rect.Anchored(Anchor.Centre, size: (CardWidth, CardHeight)), 56)
            .Child(Text("Title", "Challenges", font, 76, Palette.Ink, (0, 420), CardWidth - 120))
            .Child(new GameObject("Underline") { Rect = Rect.Anchored(Anchor.Centre, size: (140, 8), pos: (0, 360)) }
                .With(new Image { Color = Palette.Red.WithAlpha(0.85f), RaycastTarget = false }))
            .Child(Locked(font))
            .Child(Active(font));
        return new GameObject(ChallengePagePath) { Rect = Rect.Stretch(top: top, bottom: TabBarHeight) }
            .With(new Image { Color = Palette.Paper })
            .With(new ChallangesTabView())
            .Child(card)
            .Active(false);
    }

    /// <summary>
    /// Builds the face for the locked mode. Its view gets the slider, its text and the description,
    /// whose {0} is a format slot that is left unfilled here.
    /// </summary>
    private static GameObject Locked(IFont? font)
    {
        // ProgressBar returns the object to place in the tree and, through the out parameter, the
        // slider that moves it. The view needs the second, the tree the first.
        var bar = Ui.ProgressBar("Progress", Rect.Anchored(Anchor.Centre, size: (640, 60), pos: (0, -250)), Palette.Track, Palette.Green, out var slider);
        var sliderText = new Label { Text = "0/0", Font = font, FontSize = 48, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var description = new Label
        {
            Text = "Pass {0} gallery levels to open the challenges", Font = font, FontSize = 44, Color = Palette.BodyInk,
            Alignment = TextAlign.Centre, LineSpacing = 1.2f, RaycastTarget = false,
        };
        // The root is kept in a variable because the view attached to it also refers to it as its
        // container, which a single chained expression could not do.
        var root = new GameObject("Locked") { Rect = Rect.Fill };
        root.With(new ChallengesLockedView
            {
                _uid = ChallengeMetaController.Uid, _containsInScreen = State, _viewContainer = root,
                _progressSlider = slider, _progressSliderText = sliderText, _textDescription = description,
            })
            .Child(LockBadge((0, 130)))
            .Child(new GameObject("Description") { Rect = Rect.Anchored(Anchor.Centre, size: (CardWidth - 160, 130), pos: (0, -90)) }.With(description))
            .Child(bar)
            .Child(new GameObject("ProgressText") { Rect = Rect.Anchored(Anchor.Centre, size: (400, 70), pos: (0, -340)) }.With(sliderText));
        return root;
    }

    /// <summary>
    /// Builds the face for the open mode with two parts that take turns: "InProgress" starts on and
    /// "Completed" starts off, so they do not overlap before the view has chosen.
    /// </summary>
    private static GameObject Active(IFont? font)
    {
        var number = new Label { Text = "1", Font = font, FontSize = 150, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // The "hard" pill is off at first and is handed to the view as _hardLabel, so an ordinary
        // level needs no action to look right.
        var hard = Ui.Pill("Hard", Rect.Anchored(Anchor.Centre, size: (200, 70), pos: (0, 40)), Palette.Red)
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "HARD", Font = font, FontSize = 38, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }))
            .Active(false);
        var table = PathTable(font);
        // The button does its work through the command in its ButtonView; no handler is attached
        // here. Its name is the last step of PlayButtonPath.
        var play = Ui.Pill("Play", Rect.Anchored(Anchor.Centre, size: (520, 150), pos: (0, -380)), Palette.Green)
            .With(new ButtonView { _gameCommand = EGameCommand.ChallengePlayButton, _screenState = State, _id = "challenge_play" })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "Play", Font = font, FontSize = 64, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
        var inProgress = new GameObject("InProgress") { Rect = Rect.Fill }
            .Child(Text("Caption", "Challenge", font, 48, Palette.SoftInk, (0, 270), 600))
            .Child(new GameObject("Number") { Rect = Rect.Anchored(Anchor.Centre, size: (400, 180), pos: (0, 150)) }.With(number))
            .Child(hard)
            .Child(table)
            .Child(play);
        // The {0} is a format slot and the percent sign after it is plain text, so the value to
        // fill in is a number such as 75, not 0.75.
        var completedText = new Label
        {
            Text = "Ahead of {0}% of players", Font = font, FontSize = 46, Color = Palette.BodyInk,
            Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false,
        };
        var completed = new GameObject("Completed") { Rect = Rect.Fill }
            .Child(Medal((0, 150)))
            .Child(Text("Done", "Every challenge is done!", font, 60, Palette.Ink, (0, -40), CardWidth - 120))
            .Child(new GameObject("Description") { Rect = Rect.Anchored(Anchor.Centre, size: (CardWidth - 120, 70), pos: (0, -140)) }.With(completedText))
            .Active(false);
        // As in Locked, the root must exist before the view that names it as container. The table
        // view is fetched from the row because PathTable returns the object, not the component.
        var root = new GameObject("Active") { Rect = Rect.Fill };
        return root.With(new ChallengesActiveView
            {
                _uid = ChallengeMetaController.Uid, _containsInScreen = State, _viewContainer = root,
                _inProgressContainer = inProgress, _inCompletedContainer = completed, _textLevelNumber = number,
                _completedDescriptionText = completedText, _hardLabel = hard, _levelsTable = table.GetComponent<ChallengeProgressTableView>(),
            })
            .Child(inProgress)
            .Child(completed);
    }

    /// <summary>The path: numbered discs on a track; each cell holds three switch groups.</summary>
    private static GameObject PathTable(IFont? font)
    {
        // The width counts one gap fewer than cells: 5 * 116 + 4 * 40 = 740.
        const float cell = 116, gap = 40;
        var width = PathCells * cell + (PathCells - 1) * gap;
        // The row is 20 higher than a cell to make room for the ring. The track is one cell
        // shorter than the row, 740 - 116 = 624, so it runs from the centre of the first disc to
        // the centre of the last and its ends stay hidden behind them.
        var row = new GameObject("Path") { Rect = Rect.Anchored(Anchor.Centre, size: (width, cell + 20), pos: (0, -140)) }
            .Child(new GameObject("Track") { Rect = Rect.Anchored(Anchor.Centre, size: (width - cell, 12)) }
                .With(new Image { Color = Palette.Track, RaycastTarget = false }));
        // Filled from left to right; the table view receives the cells in this order.
        var cells = new LevelView[PathCells];
        for (var i = 0; i < PathCells; i++)
        {
            // Centre of the cell, measured from the row's middle. The first is at -370 + 58 =
            // -312, each next one is 156 further, the third is at 0 and the last at 312.
            var x = -width / 2 + cell / 2 + i * (cell + gap);
            // The ring is a full disc, 20 wider than the face. It is placed behind the face, so
            // just a rim of 10 shows when it is on.
            var ring = new GameObject("Ring") { Rect = Rect.Anchored(Anchor.Centre, size: (cell + 20, cell + 20)) }
                .With(new Image { Sprite = Ui.Dot, Color = Palette.Green, RaycastTarget = false });
            // Face and label start in the colours of the "no_pass" state, and the ring is off as
            // well, so a cell looks unpassed before any state is applied.
            var face = new Image { Sprite = Ui.Dot, Color = Palette.Track, RaycastTarget = false };
            var label = new Label { Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Font = font, FontSize = 50, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
            var faceObject = new GameObject("Face") { Rect = Rect.Anchored(Anchor.Centre, size: (cell, cell)) }.With(face)
                .Child(new GameObject("Number") { Rect = Rect.Fill }.With(label));
            // Makes one look of the cell as a group of three settings: ring on or off, face
            // colour, text colour. It uses this round's ring, face and label and adds its states
            // to the same objects on each call, so the face object ends up with three colour
            // states of the same type. The group therefore keeps direct references; looking a
            // state up by type could not tell them apart. The caller attaches the group itself.
            GraphicsSwitchGroup Group(string id, bool ringOn, Color faceColor, Color textColor)
            {
                var ringState = new GraphicsSwitchState { _state = ringOn };
                ring.With(ringState);
                var faceState = new ImageColorSwitchState { _image = face, _color = faceColor };
                var textState = new TextColorSwitchState { _text = label, _color = textColor };
                faceObject.With(faceState).With(textState);
                return new GraphicsSwitchGroup { _id = id, _elements = [ringState, faceState, textState] };
            }
            var pass = Group("pass", false, Palette.Green, Palette.Card);
            var noPass = Group("no_pass", false, Palette.Track, Palette.SoftInk);
            // The current level is the one look with the ring on: a card-coloured face inside a
            // green rim. A passed level has the whole face green instead.
            var current = Group("current", true, Palette.Card, Palette.Ink);
            var view = new LevelView { _levelNumber = label, _passStateGroup = pass, _noPassStateGroup = noPass, _currentStateGroup = current };
            cells[i] = view;
            // The groups, the view and the drawing all live under one cell object, which is placed
            // at x. The ring is added before the face, which keeps it behind.
            row.Child(new GameObject("Cell" + i) { Rect = Rect.Anchored(Anchor.Centre, size: (cell + 20, cell + 20), pos: (x, 0)) }
                .With(pass).With(noPass).With(current).With(view)
                .Child(ring.Active(false))
                .Child(faceObject));
        }
        // The table view sits on the row itself, where Active looks for it.
        return row.With(new ChallengeProgressTableView { levels = cells });
    }

    /// <summary>The bar of two tabs; its view switches the gallery and the challenge page.</summary>
    public static GameObject TabBar(ScreenTabView gallery, ScreenTabView challenges)
    {
        var font = Ui.Font;
        // The two tabs are centred at -230 and 230. Being 420 wide, they leave a gap of 40 in the
        // middle.
        var galleryTab = Tab("GalleryTab", "Gallery", font, -TabWidth / 2 - 20);
        var challengeTab = Tab("ChallengeTab", "Challenge", font, TabWidth / 2 + 20)
            .Child(NewBadge(font));
        // The lists of buttons and screens are written in the same order, gallery first, so that
        // equal positions belong together; a new tab needs an entry in both. The shadow stands on
        // the bar's top edge and reaches 6 units up over the page.
        return new GameObject(TabBarPath) { Rect = Rect.Anchored(Anchor.StretchBottom, size: (0, TabBarHeight), pivot: (0.5f, 0)) }
            .With(new Image { Color = Palette.Card })
            .With(new ScreenTabsView
            {
                _screenState = State, _uid = "scr_tbs",
                _tabButtons = [galleryTab.GetComponent<ScreenTabButtonView>()!, challengeTab.GetComponent<ScreenTabButtonView>()!],
                _tabScreens = [gallery, challenges],
            })
            .Child(new GameObject("Shadow") { Rect = Rect.Anchored(Anchor.StretchTop, size: (0, 6), pivot: (0.5f, 0)) }
                .With(new Image { Color = Palette.Shadow.WithAlpha(0.08f), RaycastTarget = false }))
            .Child(galleryTab)
            .Child(challengeTab);
    }

    /// <summary>
    /// Builds one tab with its label, its two colour clips and the button view that refers to them.
    /// The object's name doubles as the button's id, so renaming the tab changes the id too.
    /// </summary>
    private static GameObject Tab(string name, string text, IFont? font, float x)
    {
        // Clip keys hold vectors, so the palette colours are converted first.
        var on = ToVector(Palette.Green);
        var off = ToVector(Palette.Track);
        var textOn = ToVector(Palette.Card);
        var textOff = ToVector(Palette.SoftInk);
        // The track without a path colours the tab's own image and the "Label" track its child.
        // The clips mirror each other, and each starts where the other ends, so colours do not
        // jump when they are played in turn. The tab is built in the end colours of the "off"
        // clip.
        var clips = new ClipPlayer()
            .With(new Clip(SwitchOnClip)
                .Add(ClipProperty.Color, (0, off, Ease.OutQuad), (0.2f, on, Ease.Linear))
                .Add("Label", ClipProperty.Color, (0, textOff, Ease.OutQuad), (0.2f, textOn, Ease.Linear)))
            .With(new Clip(SwitchOffClip)
                .Add(ClipProperty.Color, (0, on, Ease.OutQuad), (0.2f, off, Ease.Linear))
                .Add("Label", ClipProperty.Color, (0, textOn, Ease.OutQuad), (0.2f, textOff, Ease.Linear)));
        // The sprite is asked for at half the tab's size, 210 by 60, with 30 as its third value.
        // The cast comes before the division, so these are whole numbers.
        return new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (TabWidth, TabHeight), pos: (x, 0)) }
            .With(new Image { Sprite = Ui.RoundedSprite((int)TabWidth / 2, (int)TabHeight / 2, TabHeight / 4), Color = Palette.Track })
            .With(clips)
            .With(new ScreenTabButtonView
            {
                _screenState = State, _id = name, _animation = clips, _switchOnClip = SwitchOnClip, _switchOffClip = SwitchOffClip,
            })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = text, Font = font, FontSize = 50, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
    }

    /// <summary>
    /// The offset pushes the pill past the tab's top right corner, 14 to the right and 24 up. Its
    /// top is then 84 above the bar's middle, still within the bar's half height of 95. It is built
    /// switched on, with its own view attached to it.
    /// </summary>
    private static GameObject NewBadge(IFont? font) =>
        Ui.Pill("New", Rect.Anchored(Anchor.TopRight, size: (110, 56), pos: (14, 24), pivot: (1, 1)), Palette.Red)
            .With(new ChallengesLabelNewView { _uid = ChallengeMetaController.Uid, _containsInScreen = State })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "NEW", Font = font, FontSize = 32, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));

    /// <summary>
    /// A larger padlock than the gallery tile's, fitted the same way. The side bars end at 30 + 7 =
    /// 37, half of the top bar's 74, and their feet at 6 lie behind the body, whose top is at 18.
    /// The body must stay the last child to cover them.
    /// </summary>
    private static GameObject LockBadge((float x, float y) pos) =>
        new GameObject("Lock") { Rect = Rect.Anchored(Anchor.Centre, size: (200, 200), pos: pos) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Track, RaycastTarget = false })
            .Child(Bar("ShackleLeft", (14, 56), (-30, 34)))
            .Child(Bar("ShackleRight", (14, 56), (30, 34)))
            .Child(Bar("ShackleTop", (74, 14), (0, 62)))
            .Child(Ui.RoundedBox("Body", Rect.Anchored(Anchor.Centre, size: (104, 80), pos: (0, -22)), Palette.SoftInk, 14));

    /// <summary>
    /// The half transparent inner disc lightens the middle and leaves a rim of (220 - 150) / 2 = 35
    /// in the full colour.
    /// </summary>
    private static GameObject Medal((float x, float y) pos) =>
        new GameObject("Medal") { Rect = Rect.Anchored(Anchor.Centre, size: (220, 220), pos: pos) }
            .With(new Image { Sprite = Ui.Dot, Color = GameScreenTemplate.Gold, RaycastTarget = false })
            .Child(new GameObject("Inner") { Rect = Rect.Anchored(Anchor.Centre, size: (150, 150)) }
                .With(new Image { Sprite = Ui.Dot, Color = Palette.Card.WithAlpha(0.55f), RaycastTarget = false }));

    private static GameObject Bar(string name, (float w, float h) size, (float x, float y) pos) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: size, pos: pos) }.With(new Image { Color = Palette.SoftInk, RaycastTarget = false });

    /// <summary>
    /// Red, green, blue and alpha go to X, Y, Z and W, the order in which the colour tracks in Tab
    /// are written.
    /// </summary>
    private static System.Numerics.Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
