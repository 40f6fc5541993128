/// <summary>
/// The hint area of "Screens/GameScreen": the sparkle over the picture, the icons that fly to the
/// hint button, the badge's hop and the bonus offer that slides in under the hint button.
/// </summary>
public static class GameScreenHintTemplate
{
    public static readonly (float w, float h) BonusSize = (250, 150);

    /// <summary>
    /// The sparkle, in the picture's own coordinates, so a piece's anchored position is its place. It stands
    /// over the picture of <paramref name="picture"/> but outside the picture's mask, drawn after the deck:
    /// a place partly under the deck keeps its whole glow centred on it.
    /// </summary>
    public static GameObject Blick(RectTransform picture, out HintBlickView view)
    {
        var particles = new ParticleSystem
        {
            Sprite = Ui.Glow,
            Color = GameScreenTemplate.Gold,
            EmissionRate = 40,
            Lifetime = 0.9f,
            StartSpeed = 140,
            StartSize = 120,
            // No drift: the sparks spread evenly round the place instead of rising above it.
            Gravity = 0,
            ShapeRadius = 90,
            Looping = true,
            Duration = 1,
            PlayOnAwake = false,
            MaxParticles = 80,
        };
        var glow = new Image { Sprite = Ui.Glow, Color = GameScreenTemplate.Gold, RaycastTarget = false };
        var fx = new GameObject("Fx") { Rect = Rect.Anchored(Anchor.Centre, size: (10, 10)) }
            .With(particles)
            .Child(new GameObject("Glow") { Rect = Rect.Anchored(Anchor.Centre, size: (360, 360)) }.With(glow));
        view = new HintBlickView { _fxObject = fx, _glow = glow, _pictureRoot = picture };
        return new GameObject("HintBlick") { Rect = Rect.Anchored(Anchor.Centre, size: (picture.Size.X, picture.Size.Y)) }.With(view).Child(fx);
    }

    /// <summary>The icons that pop over the picture and fly to the hint button.</summary>
    public static GameObject Reward(RectTransform target, HintIconStateView badge, out HintRewardView view)
    {
        var icon = Icon("Icon", 110);
        view = new HintRewardView { _fxTransform = icon, _targetTransform = target, _iconStateView = badge };
        return new GameObject("HintReward") { Rect = Rect.Anchored(Anchor.Centre, size: (0, 0), pos: (0, 200)) }.With(view).Child(icon);
    }

    /// <summary>A small light bulb on a white disc: the hint's icon.</summary>
    public static GameObject Icon(string name, float size, RectLayout? rect = null) =>
        new GameObject(name) { Rect = rect ?? Rect.Anchored(Anchor.Centre, size: (size, size)) }
            .Child(new GameObject("Disc") { Rect = Rect.Fill }.With(new Image { Sprite = Ui.Dot, Color = Palette.Card, RaycastTarget = false }))
            .Child(new GameObject("Glass") { Rect = Rect.Anchored(Anchor.Centre, size: (size * 0.46f, size * 0.46f), pos: (0, size * 0.07f)) }
                .With(new Image { Sprite = Ui.Dot, Color = GameScreenTemplate.Gold, RaycastTarget = false }))
            .Child(new GameObject("Base") { Rect = Rect.Anchored(Anchor.Centre, size: (size * 0.22f, size * 0.14f), pos: (0, -size * 0.23f)) }
                .With(new Image { Color = Palette.SoftInk, RaycastTarget = false }));

    /// <summary>The badge's hop: the bulb jumps and settles.</summary>
    public static ClipPlayer BadgeHop() => new ClipPlayer()
        .With(new Clip(HintIconStateView.JumpClip)
            .Add("Bulb", ClipProperty.AnchoredPosition,
                (0, Vector4.Zero, Ease.OutQuad), (0.15f, new Vector4(0, 22, 0, 0), Ease.InQuad), (0.3f, Vector4.Zero, Ease.OutQuad),
                (0.42f, new Vector4(0, 8, 0, 0), Ease.InQuad), (0.54f, Vector4.Zero, Ease.Linear)));

    /// <summary>The bonus offer: a zero-size anchor at the screen's top-right corner, its panel slides along it.</summary>
    public static GameObject Bonus(IFont? font, out HintBonusView view)
    {
        var count = new Label { Text = "+2", Font = font, FontSize = 52, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var fill = new Image { Color = Palette.Green, RaycastTarget = false };
        var panel = new GameObject("Panel") { Rect = Rect.Anchored(Anchor.Centre, size: BonusSize, pos: (HintBonusView.StartPosition.X, HintBonusView.StartPosition.Y)) }
            .With(new ButtonView { _gameCommand = EGameCommand.HintBonusButton, _screenState = EScreenState.GameScreen, _id = "hint_bonus" })
            .Child(Ui.Card("Card", Rect.Fill, 36))
            .Child(Icon("Icon", 84, Rect.Anchored(Anchor.MiddleLeft, size: (84, 84), pos: (22, 12), pivot: (0, 0.5f))))
            .Child(new GameObject("Count") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (120, 70), pos: (-20, 12), pivot: (1, 0.5f)) }.With(count))
            .Child(new GameObject("Track") { Rect = Rect.Anchored(Anchor.StretchBottom, size: (-56, 14), pos: (0, 26), pivot: (0.5f, 0)) }
                .With(new Image { Color = Palette.Track, RaycastTarget = false })
                .Child(new GameObject("Fill") { Rect = Rect.Stretch() }.With(fill)));
        view = new HintBonusView { _countText = count, _view = panel.Transform, _progressImage = fill };
        return new GameObject("HintBonus") { Rect = Rect.Anchored(Anchor.TopRight, size: (0, 0), pivot: (1, 1)) }.With(view).Child(panel);
    }
}
