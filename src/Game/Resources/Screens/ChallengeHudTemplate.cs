/*
 * Builds the challenge pieces of the game screen and holds two small behaviours that keep the task
 * area tidy. Task puts the time, progress and lives views into one card, Cross makes the miss mark
 * for a given board, and WinPanel makes the panel shown after a win. The builders only wire
 * references; the views they attach do the work at run time. ChallengeHeartRow and
 * ChallengeTaskBack poll the active flags of objects every frame, so whoever switches a heart or a
 * view on or off needn't tell them. They depend on the tree Task makes, on its object names and on
 * its heart spacing.
 */
using System.Numerics;

/// <summary>
/// The challenge parts of the game screen: the task between the top buttons (the countdown and
/// the matched pieces of a time level, the hearts of a lives level), the cross of a miss on the
/// board and the win panel of the completion's second stage. Each hides itself on levels that
/// are not its own.
/// </summary>
public static class ChallengeHudTemplate
{
    /// <summary>
    /// The number of hearts built, and so the most that can be shown. Five hearts of 76 with four
    /// gaps of 22 take 468 of the 600 width; seven would need 664 and spill over.
    /// </summary>
    public const int HeartSlots = 5;
    public const float TaskWidth = 600, TaskHeight = 110, HeartSize = 76;
    /// <summary>
    /// The last parts of these paths repeat names given in the builders below, while the Hud and Fx
    /// parents are made elsewhere. Keep names and paths in step.
    /// </summary>
    public const string TimePath = "Hud/ChallengeTask/Time";
    public const string CrossPath = "Fx/Cross", WinPanelPath = "ChallengeWin";
    public const string WinNextPath = "ChallengeWin/Panel/Next", WinTimePath = "ChallengeWin/Panel/Texts/Time";
    /// <summary>Room under the win panel's card and its shadow, clear of the window's bottom edge.</summary>
    public const float WinPanelMargin = 48;
    /// <summary>Where the win panel's room for its texts begins, under the hard label.</summary>
    public const float WinTextsTop = 84;
    private const EScreenState State = EScreenState.GameScreen;

    /// <summary>The task area, in the place of the section markers.</summary>
    public static GameObject Task(float top)
    {
        var font = Ui.Font;
        var timeText = new Label { Text = "00:00", Font = font, FontSize = 56, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        // Takes x 20 to 270 of the 600 wide area, and Progress takes 276 to 576 from the right
        // side, so the two can be shown together without touching.
        var time = new GameObject("Time") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (250, TaskHeight), pos: (20, 0), pivot: (0, 0.5f)) }
            .With(new ChallengeTaskTimeView { _uid = ChallengeMetaController.Uid, _containsInScreen = State, _timeText = timeText })
            .Child(ChallengeArt.Clock("Clock", 70, (-78, 0), Palette.Green))
            .Child(new GameObject("Text") { Rect = Rect.Anchored(Anchor.Centre, size: (160, 80), pos: (42, 0)) }.With(timeText));

        // Right-aligned to the left of the slash, while the goal is left-aligned to its right.
        // Both numbers therefore grow away from the slash, which stays put between them.
        var current = new Label { Text = "0", Font = font, FontSize = 44, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Right, RaycastTarget = false };
        var goal = new Label { Text = "0", Font = font, FontSize = 44, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        var bar = Ui.ProgressBar("Bar", Rect.Anchored(Anchor.Centre, size: (270, 28), pos: (0, -30)), Palette.Track, Palette.Green, out var slider);
        var completeEffect = Sparkle("Complete");
        var progress = new GameObject("Progress") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (300, TaskHeight), pos: (-24, 0), pivot: (1, 0.5f)) }
            .With(new CanvasGroup())
            .Child(new GameObject("Current") { Rect = Rect.Anchored(Anchor.Centre, size: (130, 60), pos: (-85, 22)) }.With(current))
            .Child(new GameObject("Slash") { Rect = Rect.Anchored(Anchor.Centre, size: (30, 60), pos: (0, 22)) }
                .With(new Label { Text = "/", Font = font, FontSize = 44, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }))
            .Child(new GameObject("Goal") { Rect = Rect.Anchored(Anchor.Centre, size: (130, 60), pos: (85, 22)) }.With(goal))
            .Child(bar)
            .Child(completeEffect);
        // Added once the subtree exists, because GetComponent has to find the CanvasGroup and the
        // EffectView already attached.
        progress.With(new ChallengeTaskProgressView
        {
            _uid = ChallengeMetaController.Uid, _containsInScreen = State, _cavasGroup = progress.GetComponent<CanvasGroup>(),
            _goalText = goal, _currentText = current, _slider = slider, _completeEffect = completeEffect.GetComponent<EffectView>(),
        });

        var livesRow = new GameObject("Lives") { Rect = Rect.Fill };
        var hearts = new EffectEventView[HeartSlots];
        // With five slots the width is 468, so the first heart is centred at -234 + 38 = -196 and
        // each next one is 98 further, ending at 196. The row is thus centred on zero.
        var width = HeartSlots * HeartSize + (HeartSlots - 1) * 22;
        for (var i = 0; i < HeartSlots; i++)
        {
            var heart = ChallengeArt.Heart("Heart" + i, HeartSize, (-width / 2 + HeartSize / 2 + i * (HeartSize + 22), 0), ChallengeArt.HeartRed)
                .With(new CanvasGroup());
            // LoseChain and ResetChain make new effects on every call, so hearts don't share
            // effect objects. The CanvasGroup added just before gives the fades an alpha to work
            // on for the whole heart.
            var lose = new EffectEventView { _onEvent = LoseChain() };
            heart.With(lose).With(new ResetableView { _onResetEvent = ResetChain() });
            // Index 0 is the leftmost heart, and the view gets the array in this order.
            hearts[i] = lose;
            livesRow.Child(heart);
        }
        // The step must equal the spacing used in the loop, 76 + 22 = 98. The gap of 22 is written
        // out in the width, the position and here, so change all three together.
        livesRow.With(new ChallengeTaskLivesView { _uid = ChallengeMetaController.Uid, _containsInScreen = State, _lives = hearts })
            .With(new ChallengeHeartRow { step = HeartSize + 22 });

        // The offset of -top with a pivot at the upper edge makes top the distance from the
        // parent's top edge. Back is added first so that it is drawn behind the views, and its
        // radius of half the height rounds the ends fully.
        return new GameObject("ChallengeTask") { Rect = Rect.Anchored(Anchor.TopCentre, size: (TaskWidth, TaskHeight), pos: (0, -top), pivot: (0.5f, 1)) }
            .Child(Ui.RoundedBox("Back", Rect.Fill, Palette.Card.WithAlpha(0.92f), TaskHeight / 2))
            .Child(time)
            .Child(progress)
            .Child(livesRow)
            .With(new ChallengeTaskBack());
    }

    /// <summary>A lost heart: a shake, then it fades.</summary>
    public static EffectEvent LoseChain() =>
        new ShakeEffect { duration = 0.3f, xWidth = 10 }
            .Then(new FadeEffect { fadeTo = 0, duration = 0.35f });

    /// <summary>A heart that comes back: it fades in.</summary>
    public static EffectEvent ResetChain() => new FadeEffect { fadeTo = 1, duration = 0.25f };

    /// <summary>A miss on the board; the view moves it to the piece.</summary>
    public static GameObject Cross(RectTransform board)
    {
        // Only the inner mark starts inactive. The CrossView sits on the outer object, which stays
        // active, so the view isn't switched off along with its picture.
        var mark = ChallengeArt.Cross("Mark", 140).Active(false);
        return new GameObject("Cross") { Rect = Rect.Anchored(Anchor.Centre, size: (140, 140)) }
            .With(new CrossView { _screenState = State, _crossImage = mark.GetComponent<Image>(), _levelContainer = board })
            .Child(mark);
    }

    /// <summary>The win panel over the deck's place in the completion's second stage.</summary>
    public static GameObject WinPanel(float height)
    {
        var font = Ui.Font;
        // Goes in with its {0} slot unfilled, as the time label does. Nothing here fills either
        // one; both are handed to ChallengeWinView.
        var number = new Label { Text = "Challenge {0} complete!", Font = font, FontSize = 56, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var time = new Label { Text = "Time left {0}", Font = font, FontSize = 40, Color = Palette.BodyInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // Starts hidden and is passed to the view as _hardLabel. Its offset of 24 and height of 60
        // end at 84, which is the value of WinTextsTop.
        var hard = Ui.Pill("Hard", Rect.Anchored(Anchor.TopRight, size: (250, 60), pos: (-30, -24), pivot: (1, 1)), Palette.Red)
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "Next is HARD", Font = font, FontSize = 30, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }))
            .Active(false);
        var next = Ui.Pill("Next", Rect.Anchored(Anchor.BottomCentre, size: (480, 130), pos: (0, 34), pivot: (0.5f, 0)), Palette.Green)
            .With(new ButtonView { _gameCommand = EGameCommand.ChallengeNext, _screenState = State, _id = "challenge_next" })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "Next", Font = font, FontSize = 58, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
        // Neither loops nor starts by itself, so something must play it. One run emits about 36
        // sparks, 60 a second for 0.6 s.
        var particles = new ParticleSystem
        {
            Sprite = Ui.Dot, Color = GameScreenTemplate.Gold, Looping = false, PlayOnAwake = false, Duration = 0.6f, EmissionRate = 60,
            Lifetime = 1.1f, StartSpeed = 420, StartSize = 22, Gravity = -500, ShapeRadius = 120, RaycastTarget = false,
        };
        // Fades the whole root in over 0.3 s while the card rises from y -172 to 48 in 0.4 s. The
        // last key must equal the card's resting position below, or the card would end up out of
        // place.
        var clips = new ClipPlayer().With(new Clip(ChallengeWinView.DefaultClip)
            .Alpha((0, 0), (0.3f, 1))
            .Add("Panel", ClipProperty.AnchoredPosition, (0, new Vector4(0, WinPanelMargin - 220, 0, 0), Ease.OutCubic), (0.4f, new Vector4(0, WinPanelMargin, 0, 0), Ease.Linear)));
        // Leaves the margin below the card and 10 above it. The texts then use 164, the button's
        // offset 34 plus its height 130. For a height of 500 the card is 442 high, the free room
        // runs from 84 to 278, and the texts are centred at 181.
        var panelHeight = height - WinPanelMargin - 10;
        // The texts stand centred between the hard label and the next button, one line or two.
        var texts = new GameObject("Texts") { Rect = Rect.Anchored(Anchor.TopCentre, size: (900, 152), pos: (0, -(WinTextsTop + (panelHeight - 164 - WinTextsTop) / 2))) }
            .With(new LayoutGroup { Axis = LayoutAxis.Vertical, Spacing = 16, FitContent = true })
            .Child(new GameObject("Number") { Rect = Rect.Anchored(Anchor.TopCentre, size: (900, 80), pivot: (0.5f, 1)) }.With(number))
            .Child(new GameObject("Time") { Rect = Rect.Anchored(Anchor.TopCentre, size: (900, 56), pivot: (0.5f, 1)) }.With(time));
        var panel = Ui.Card("Panel", Rect.Anchored(Anchor.BottomCentre, size: (960, panelHeight), pos: (0, WinPanelMargin), pivot: (0.5f, 0)), 48)
            .Child(texts)
            .Child(hard)
            .Child(next);
        var root = new GameObject(WinPanelPath) { Rect = Rect.Anchored(Anchor.StretchBottom, size: (0, height), pivot: (0.5f, 0)) }
            .With(new CanvasGroup())
            .With(new BannerLiftView())
            .With(clips)
            .Child(new GameObject("Sparks") { Rect = Rect.Anchored(Anchor.Centre, size: (10, 10), pos: (0, 120)) }.With(particles))
            .Child(panel);
        // Comes last because it refers to parts made above, including the root it is attached to,
        // which it holds as _panel.
        return root.With(new ChallengeWinView
        {
            _uid = ChallengeMetaController.Uid, _containsInScreen = State, _textLevelNumber = number, _textTime = time,
            _nextButton = next.GetComponent<ButtonView>(), _animation = clips, _particleSystem = particles, _hardLabel = hard, _panel = root,
        });
    }

    private static GameObject Sparkle(string name)
    {
        // A short burst of about 24 sparks. Its 0.3 s matches the scale clip below, and the
        // EffectView holds both so they can be run as one effect.
        var particles = new ParticleSystem
        {
            Sprite = Ui.Dot, Color = GameScreenTemplate.Gold, Looping = false, PlayOnAwake = false, Duration = 0.3f, EmissionRate = 80,
            Lifetime = 0.6f, StartSpeed = 220, StartSize = 14, ShapeRadius = 40, RaycastTarget = false,
        };
        var clips = new ClipPlayer().With(new Clip("Play").Scale((0, 1), (0.15f, 1.15f), (0.3f, 1)));
        return new GameObject(name) { Rect = Rect.Fill }
            .With(particles)
            .With(clips)
            .With(new EffectView { _particle = particles, _animation = clips });
    }
}

/// <summary>Keeps the shown hearts centred in the card: the row slides by half a step for every slot switched off.</summary>
public sealed class ChallengeHeartRow : Behaviour
{
    /// <summary>
    /// Distance between the centres of neighbouring hearts, set by Task. Left at zero, the row
    /// would never shift.
    /// </summary>
    public float step;

    protected override void Update()
    {
        var t = Transform;
        var off = 0;
        foreach (var child in t.Children)
            if (!child.GameObject.ActiveSelf) off++;
        // With three of five hearts on, off is 2 and x is 98, so the hearts at -196, -98 and 0
        // move to -98, 0 and 98. This centres them only when the slots switched off are the last
        // ones, and it counts every child, so the row should hold nothing but hearts.
        var x = off * step / 2;
        // Writes the position only on a real change, and keeps the row's own height.
        if (MathF.Abs(t.AnchoredPosition.X - x) > 0.01f) t.AnchoredPosition = new Vector2(x, t.AnchoredPosition.Y);
    }
}

/// <summary>The task area's card shows only while one of its views does.</summary>
public sealed class ChallengeTaskBack : Behaviour
{
    private GameObject? _back;
    private readonly List<GameObject> _views = new();

    /// <summary>
    /// Looks the objects up by the names Task gives them. A view that isn't found is left out of
    /// the list and so can't keep the card visible.
    /// </summary>
    protected override void Start()
    {
        _back = GameObject.Find("Back");
        foreach (var name in new[] { "Time", "Progress", "Lives" })
            if (GameObject.Find(name) is { } view) _views.Add(view);
    }

    protected override void Update()
    {
        // Without a card there is nothing to switch. This behaviour sits on the parent and not on
        // Back, so it keeps running after it has turned Back off and can turn it on again.
        if (_back == null) return;
        var any = false;
        // The destroyed check comes first so that the active flag is read only from live objects.
        // With no views left, the result stays false and the card is hidden.
        foreach (var view in _views)
            if (!view.IsDestroyed && view.ActiveSelf) any = true;
        if (_back.ActiveSelf != any) _back.SetActive(any);
    }
}
