/*
 * Builds the object trees of the streak screen and the streak dialog, with their clips and the
 * views that drive them. Both public builders take the coloured header, day count and caption from
 * the same private helpers, lay out a card around them, and hand the labels and images that change
 * to the view by reference. The clips instead find their targets by path from the root, so object
 * names and nesting must agree with the path constants. In the screen, the hint badge has to exist
 * before the reward tiers, which all point at it.
 */
using static DialogParts;

/// <summary>
/// "Screens/StreakScreen" and "Screens/StreakDialog": cards over a veil with the streak's coloured
/// header and fire; the screen also lists the three reward tiers and the player's hint badge.
/// </summary>
public static class StreakTemplates
{
    public const string PanelPath = "Panel";
    /// <summary>
    /// These follow the nesting card, "Header", then the names given to DayCount. Renaming or
    /// reparenting one of those objects leaves the unlock clip's tracks without their target.
    /// </summary>
    public const string DaysPath = "Panel/Header/Days", PreviousDaysPath = "Panel/Header/PreviousDays";
    /// <summary>
    /// The qualifier is needed: this class's own PanelWidth hides the imported one, so a bare name
    /// on the right would refer to itself and not compile.
    /// </summary>
    public const float PanelWidth = DialogParts.PanelWidth, ScreenPanelHeight = 1560, DialogPanelHeight = 960;
    /// <summary>
    /// A tier's border and face sprites are drawn at a quarter of this size, so both numbers also
    /// set the proportions that keep their corners round.
    /// </summary>
    public const float TierWidth = 820, TierHeight = 150;
    private static readonly Color _clear = Color.FromBytes(0, 0, 0, 0);

    /// <summary>
    /// Positions on the card run downwards from its top edge as negative y. The header covers 170
    /// to 630, the description starts at 660, the tiers' title at 770 and the tiers at 860, so a
    /// change in one height means moving what follows.
    /// </summary>
    public static GameObject BuildScreen()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.StreakScreen;
        var title = new Label { Text = "Daily streak", Font = font, FontSize = 64, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre };
        // Keeps the back, light and fire images as well as the header object, since the screen's
        // view is given all three.
        var (header, back, light, fire) = Header(460);
        var previous = Number(font);
        var days = Number(font);
        header
            .Child(DayCount("PreviousDays", previous))
            .Child(DayCount("Days", days))
            .Child(DaysCaption(font));
        var description = new Label { Text = "Play every day to grow your streak", Font = font, FontSize = 40, Color = Palette.BodyInk, Wrap = false, Alignment = TextAlign.Centre };

        // The player's own hint badge on this screen: the granted hints fly here.
        var count = new Label { Font = font, FontSize = 40, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre };
        // With its pivot in the top-right corner, the offset of (10, 10) lets the red dot stick
        // out 10 units above and to the right of the badge.
        var countObject = new GameObject("Count") { Rect = Rect.Anchored(Anchor.TopRight, size: (60, 60), pos: (10, 10), pivot: (1, 1)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Red })
            .Child(new GameObject("Text") { Rect = Rect.Fill }.With(count));
        // One view is shared by the screen and the three tier items, so they all act on the same
        // count.
        var badgeView = new StreakHintBadgeView { _countObject = countObject, _countText = count };
        // The reward icons refresh a badge of their own; this one, with nothing to show, keeps them off any level's badge.
        var quietBadge = new HintIconStateView { _withShowingAd = false, _playJumping = false };
        // Built before the loop below because its transform is the target of every reward.
        var badge = new GameObject("HintBadge") { Rect = Rect.Anchored(Anchor.BottomLeft, size: (130, 130), pos: (60, 55), pivot: (0, 0)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Track, RaycastTarget = false })
            .With(badgeView)
            .With(quietBadge)
            .Child(GameScreenHintTemplate.Icon("Bulb", 110))
            .Child(countObject);

        // Three rows of 150 and two gaps of 24 make 498, so the list ends 1358 below the card's
        // top. The badge begins at 1560 - 55 - 130 = 1375, which leaves 17 units; a fourth tier or
        // a wider gap would run into it.
        var tiers = new GameObject("Tiers") { Rect = Rect.Anchored(Anchor.TopCentre, size: (TierWidth, 3 * TierHeight + 2 * 24), pos: (0, -860), pivot: (0.5f, 1)) }
            .With(new LayoutGroup { Axis = LayoutAxis.Vertical, Spacing = 24 });
        // The length 3 is repeated in the loop bound and in the height of the tiers object, and
        // the three have to change together.
        var items = new StreakItemView[3];
        var rewards = new HintRewardView[3];
        // Tier creates the row and its item view; the loop then adds the parts that depend on the
        // badge. The rows are named Tier1 to Tier3 while the arrays count from 0.
        for (var i = 0; i < 3; i++)
        {
            var reward = GameScreenHintTemplate.Icon("RewardIcon", 100);
            // The icon is the object the effect works on and the badge is its target. Passing the
            // quiet badge state here is what ties the reward to this screen's badge.
            rewards[i] = new HintRewardView { _fxTransform = reward, _targetTransform = badge.Transform, _iconStateView = quietBadge };
            var tier = Tier("Tier" + (i + 1), font, out items[i]);
            // A zero-size rect serves as a bare point 120 units in from the row's right edge, on
            // which the icon is placed.
            tier.Child(new GameObject("Reward") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (0, 0), pos: (-120, 0)) }.With(rewards[i]).Child(reward));
            // These two fields are filled here because Tier knows neither the reward nor the
            // badge; a row added elsewhere would need them set too.
            items[i]._rewardView = rewards[i];
            items[i]._badge = badgeView;
            tiers.Child(tier);
        }

        // The card takes its name from PanelPath, which the clips use to find it. The header gets
        // its place here through WithPos because Header leaves the position out.
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, ScreenPanelHeight)))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.TopCentre, size: (600, 100), pos: (0, -50), pivot: (0.5f, 1)) }.With(title))
            .Child(header.WithPos((0, -170)))
            .Child(new GameObject("Description") { Rect = Rect.Anchored(Anchor.TopCentre, size: (820, 70), pos: (0, -660), pivot: (0.5f, 1)) }.With(description))
            .Child(new GameObject("TiersTitle") { Rect = Rect.Anchored(Anchor.TopLeft, size: (600, 60), pos: (50, -770), pivot: (0, 1)) }
                .With(new Label { Text = "Rewards", Font = font, FontSize = 40, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Left }))
            .Child(tiers)
            .Child(badge)
            .Child(Ui.Pill("ExclusiveButton", Rect.Anchored(Anchor.BottomRight, size: (440, 110), pos: (-60, 65), pivot: (1, 0)), Palette.Track)
                .With(new ButtonView { _gameCommand = EGameCommand.OpenStreakDialog, _screenState = state, _id = "streak_exclusive" })
                .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 20, right: 20) }
                    .With(new Label { Text = "Exclusive levels", Font = font, FontSize = 42, Color = Palette.BodyInk, Wrap = false, Alignment = TextAlign.Centre })))
            .Child(Close(EGameCommand.CloseScreen, state));

        // The opening clip switches the previous count off at time 0, so the unlock clip has to
        // switch it on again. From 0.9 to 1.3 the old count rises from 70 to 170 and fades; from
        // 1.0 to 1.4 the new one rises from -30 to 70 and appears. The 70 is the resting height
        // set in DayCount and must match it. The new count's two zero alpha keys, at 0 and 1.0,
        // keep it hidden until its turn.
        var animation = new ClipPlayer()
            .With(Opening(StreakScreenView.OpenClip)
                .Add(PreviousDaysPath, ClipProperty.Active, (0, Vector4.Zero, Ease.Linear)))
            .With(Opening(StreakScreenView.UnlockClip)
                .Add(PreviousDaysPath, ClipProperty.Active, (0, Vector4.One, Ease.Linear))
                .Add(PreviousDaysPath, ClipProperty.AnchoredPosition, (0.9f, new Vector4(0, 70, 0, 0), Ease.InQuad), (1.3f, new Vector4(0, 170, 0, 0), Ease.Linear))
                .Add(PreviousDaysPath, ClipProperty.Alpha, (0.9f, new Vector4(1, 0, 0, 0), Ease.Linear), (1.3f, Vector4.Zero, Ease.Linear))
                .Add(DaysPath, ClipProperty.AnchoredPosition, (1.0f, new Vector4(0, -30, 0, 0), Ease.OutBack), (1.4f, new Vector4(0, 70, 0, 0), Ease.Linear))
                .Add(DaysPath, ClipProperty.Alpha, (0, Vector4.Zero, Ease.Linear), (1.0f, Vector4.Zero, Ease.Linear), (1.4f, new Vector4(1, 0, 0, 0), Ease.Linear)))
            .With(new Clip(StreakScreenView.HideClip).Alpha((0, 1), (0.3f, 0)));
        // The view gets the same instances that sit in the card, so what it changes on them shows
        // directly; a label built anew for the view would never appear.
        return Root("StreakScreen", new StreakScreenView
            {
                _screenState = state,
                _animation = animation,
                _bigFireImage = fire,
                _backImage = back,
                _backLightFx = light,
                _streakPreviousDaysText = previous,
                _streakDaysText = days,
                _descriptionText = description,
                _titleText = title,
                _streakView = items,
                _hintBadge = badgeView,
            }, animation, panel);
    }

    /// <summary>
    /// A smaller relative of the screen with a single day count, so its opening clip needs no track
    /// for a previous one. The card is 960 high: the header ends at 590, the goal covers 620 to
    /// 760, and the description has the 110 units between 790 and the bottom inset of 60.
    /// </summary>
    public static GameObject BuildDialog()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.StreakDialog;
        // The light is discarded because this view takes no reference to it; it still shows, with
        // the colour Header gives it.
        var (header, back, _, fire) = Header(420);
        var days = Number(font);
        header
            .Child(DayCount("Days", days))
            .Child(DaysCaption(font));
        // The small fire, its number and the description are created without a colour or text of
        // their own where these depend on the streak, and are passed to the view below.
        var smallFire = new Image { Sprite = Ui.Flame, RaycastTarget = false };
        var smallText = new Label { Font = font, FontSize = 44, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre };
        var description = new Label { Font = font, FontSize = 42, Color = Palette.BodyInk, LineSpacing = 1.25f, Alignment = TextAlign.Top };
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, DialogPanelHeight)))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.TopCentre, size: (600, 100), pos: (0, -50), pivot: (0.5f, 1)) }
                .With(new Label { Text = "Exclusive levels", Font = font, FontSize = 64, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre }))
            .Child(header.WithPos((0, -170)))
            .Child(new GameObject("Goal") { Rect = Rect.Anchored(Anchor.TopCentre, size: (110, 140), pos: (0, -620), pivot: (0.5f, 1)) }
                .Child(new GameObject("Fire") { Rect = Rect.Fill }.With(smallFire))
                .Child(new GameObject("Text") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (110, 60), pos: (0, 14), pivot: (0.5f, 0)) }.With(smallText)))
            .Child(new GameObject("Description") { Rect = Rect.Stretch(left: 90, top: 790, right: 90, bottom: 60) }.With(description))
            .Child(Close(EGameCommand.CloseScreen, state));
        var animation = new ClipPlayer()
            .With(Opening(StreakDialogView.OpenClip))
            .With(new Clip(StreakDialogView.HideClip).Alpha((0, 1), (0.3f, 0)));
        return Root("StreakDialog", new StreakDialogView
            {
                _screenState = state,
                _animation = animation,
                _bigFireImage = fire,
                _smallFireImage = smallFire,
                _smallFireText = smallText,
                _backImage = back,
                _streakDaysText = days,
                _descriptionText = description,
            }, animation, panel);
    }

    /// <summary>
    /// Returns the clip unfinished on purpose: callers add further tracks, so the screen's opening
    /// and unlock clips share the same entrance. The fade ends at 0.25, before the card settles at
    /// 0.35, so the overshoot is seen at full opacity.
    /// </summary>
    private static Clip Opening(string name) => new Clip(name)
        .Alpha((0, 0), (0.25f, 1))
        .Add(PanelPath, ClipProperty.Scale, (0, new Vector4(0.9f, 0.9f, 1, 0), Ease.OutBack), (0.35f, new Vector4(1, 1, 1, 0), Ease.Linear));

    // The coloured header: its back, the light behind the fire, and the big fire that flickers.
    private static (GameObject header, Image back, Image light, Image fire) Header(float height)
    {
        // Drawn at a quarter of the header's size: 872 / 4 = 218 wide, and 115 high for 460 or 105
        // for 420. The matching proportions keep the corners round, with the radius of 10 showing
        // as about 40. Changing the 872 below means changing 218 as well.
        var back = new Image { Sprite = Ui.RoundedSprite(218, (int)(height / 4), 10), Color = Palette.Track };
        var light = new Image { Sprite = Ui.Glow, Color = Palette.Card, RaycastTarget = false };
        var fire = new Image { Sprite = Ui.Flame, Color = Palette.Card, RaycastTarget = false };
        // The light is added before the fire and starts 40 above the header's top, while the fire
        // starts 40 below it. The bobbing sits on the fire's object alone, so the light stays
        // still.
        var header = new GameObject("Header") { Rect = Rect.Anchored(Anchor.TopCentre, size: (872, height), pivot: (0.5f, 1)) }
            .With(back)
            .Child(new GameObject("Light") { Rect = Rect.Anchored(Anchor.TopCentre, size: (420, 420), pos: (0, 40), pivot: (0.5f, 1)) }.With(light))
            .Child(new GameObject("Fire") { Rect = Rect.Anchored(Anchor.TopCentre, size: (150, 200), pos: (0, -40), pivot: (0.5f, 1)) }
                .With(fire)
                .With(LauncherScreenView.Bobbing(10, 1.2f, 0)));
        return (header, back, light, fire);
    }

    private static Label Number(IFont? font) =>
        new() { Text = "0", Font = font, FontSize = 120, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre };

    // The previous and the current count stand in the same place, so the unlock clip can swap them.
    private static GameObject DayCount(string name, Label number) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.BottomCentre, size: (600, 150), pos: (0, 70), pivot: (0.5f, 0)) }.With(number);

    /// <summary>
    /// Stands 24 to 84 above the header's bottom, just under the count, whose box starts at 70. The
    /// boxes overlap by 14, so a larger caption font soon touches the digits.
    /// </summary>
    private static GameObject DaysCaption(IFont? font) =>
        new GameObject("Caption") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (600, 60), pos: (0, 24), pivot: (0.5f, 0)) }
            .With(new Label { Text = "days in a row", Font = font, FontSize = 38, Color = Palette.BodyInk, Wrap = false, Alignment = TextAlign.Centre });

    /// <summary>
    /// Returns the row and hands its view out separately, so the caller can finish the wiring
    /// without looking the component up.
    /// </summary>
    private static GameObject Tier(string name, IFont? font, out StreakItemView view)
    {
        // Integer division gives a sprite of 205 by 37. Its radius of 8 shows as about 32, and the
        // face, inset by 8 with a radius of 6, shows about 24, so the rim keeps an even width
        // round the corners. Recolouring this image changes just that rim, as the face covers the
        // rest.
        var border = new Image { Sprite = Ui.RoundedSprite((int)TierWidth / 4, (int)TierHeight / 4, 8), Color = Palette.Track };
        var fire = new Image { Sprite = Ui.Flame, RaycastTarget = false };
        var days = new Label { Font = font, FontSize = 56, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left };
        var description = new Label { Font = font, FontSize = 36, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Right, LineSpacing = 1.15f };
        view = new StreakItemView { _fireImage = fire, _fireText = days, _borderImage = border, _description = description };
        // The number's box runs from 124 to 244, but the "days" caption already starts at 204. The
        // left-aligned digits therefore have 80 units before they reach the caption.
        return new GameObject(name) { Rect = Rect.Anchored(Anchor.TopCentre, size: (TierWidth, TierHeight)) }
            .With(border)
            .With(view)
            .Child(new GameObject("Face") { Rect = Rect.Stretch(left: 8, top: 8, right: 8, bottom: 8) }
                .With(new Image { Sprite = Ui.RoundedSprite((int)TierWidth / 4, (int)TierHeight / 4, 6), Color = Palette.Card, RaycastTarget = false }))
            .Child(new GameObject("Fire") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (72, 96), pos: (36, 0), pivot: (0, 0.5f)) }.With(fire))
            .Child(new GameObject("Days") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (120, 80), pos: (124, 4), pivot: (0, 0.5f)) }.With(days))
            .Child(new GameObject("DaysCaption") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (140, 50), pos: (204, 0), pivot: (0, 0.5f)) }
                .With(new Label { Text = "days", Font = font, FontSize = 36, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Left }))
            .Child(new GameObject("Description") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (420, 110), pos: (-40, 0), pivot: (1, 0.5f)) }.With(description));
    }
}
