/// <summary>
/// The gallery tile, lent from the pool "menuPool": a card holding the level's picture (or its
/// grey locked picture), a lock or play badge over it, a green frame for open levels and the
/// level's number below.
/// </summary>
public static class MenuItemTemplate
{
    /// <summary>
    /// With these numbers the picture is 272 wide (300 - 2 * 14) and 340 high (272 * 1.25). Below
    /// it 420 - 340 - 14 - 6 = 60 units stay for the number, so a change to one size moves the
    /// others and must leave that strip tall enough for the 42 point label.
    /// </summary>
    public const float Width = 300, Height = 420;
    public const float Inset = 14, PictureWidth = Width - 2 * Inset, PictureHeight = PictureWidth * 1.25f;
    public const float BadgeSize = 112;
    /// <summary>
    /// Paths run from the tile's root through child names, joined by slashes. The clips in Build
    /// find their targets by them, so an object renamed in Build or in a badge method needs the
    /// same change here. PicturePath and NumberPath also serve directly as object names.
    /// </summary>
    public const string PicturePath = "Picture", PreviewPath = "Picture/Preview";
    public const string LockPath = "Picture/Lock", PlayPath = "Picture/Play", NumberPath = "Number";

    /// <summary>
    /// Returns a new config on each call, so a caller that changes its copy does not touch
    /// another's. Three tiles and the two gaps between them take 3 * 300 + 2 * 36 = 972 units
    /// across. MenuScreenTemplate.RowHeight reads the space from here as well, so it follows any
    /// change to it.
    /// </summary>
    public static ScriptableGameConfig.ScrollConfig ScrollConfig() => new()
    {
        isVertical = true,
        lines = 3,
        itemSize = new Vector2(Width, Height),
        minimumItemSize = new Vector2(Width, Height),
        padding = 36,
        space = 36,
    };

    /// <summary>
    /// The components are made first and the object tree last, because the same instances must go
    /// to two places: into the fields of MenuItemView, which changes them later, and onto the
    /// objects that draw them. A component that is given to the view but not attached below would
    /// change nothing on screen.
    /// </summary>
    public static GameObject Build()
    {
        var font = Ui.Font;
        var rootGroup = new CanvasGroup();
        // Each key holds a time, a value and an ease; alpha uses just the first component of the
        // vector. A track without a path acts on the tile itself. In the "just next" clip the lock
        // fades and swells until 0.3 while the play badge starts at 0.2, so they overlap for 0.1.
        // In the "just completed" clip the open picture fades in over the locked one beneath it
        // during 1.2.
        var clips = new ClipPlayer()
            // A reused view may come from a JustNext or JustCompleted look: Show puts every badge back.
            .With(new Clip(MenuItemView.ANIMATION_SHOW)
                .Add(ClipProperty.Scale, (0, new Vector4(0.94f, 0.94f, 1, 0), Ease.OutBack), (0.25f, new Vector4(1, 1, 1, 0), Ease.Linear))
                .Add(PreviewPath, ClipProperty.Alpha, (0, new Vector4(1, 0, 0, 0), Ease.Linear))
                .Add(LockPath, ClipProperty.Alpha, (0, new Vector4(1, 0, 0, 0), Ease.Linear))
                .Add(LockPath, ClipProperty.Scale, (0, new Vector4(1, 1, 1, 0), Ease.Linear))
                .Add(PlayPath, ClipProperty.Alpha, (0, new Vector4(1, 0, 0, 0), Ease.Linear))
                .Add(PlayPath, ClipProperty.Scale, (0, new Vector4(1, 1, 1, 0), Ease.Linear)))
            .With(new Clip(MenuItemView.ANIMATION_JUST_NEXT)
                .Add(LockPath, ClipProperty.Alpha, (0, new Vector4(1, 0, 0, 0), Ease.InQuad), (0.3f, new Vector4(0, 0, 0, 0), Ease.Linear))
                .Add(LockPath, ClipProperty.Scale, (0, new Vector4(1, 1, 1, 0), Ease.InQuad), (0.3f, new Vector4(1.4f, 1.4f, 1, 0), Ease.Linear))
                .Add(PlayPath, ClipProperty.Alpha, (0.2f, new Vector4(0, 0, 0, 0), Ease.OutQuad), (0.5f, new Vector4(1, 0, 0, 0), Ease.Linear))
                .Add(PlayPath, ClipProperty.Scale, (0.2f, new Vector4(0.6f, 0.6f, 1, 0), Ease.OutBack), (0.6f, new Vector4(1, 1, 1, 0), Ease.Linear)))
            .With(new Clip(MenuItemView.ANIMATION_JUST_COMPLETED)
                .Add(PreviewPath, ClipProperty.Alpha, (0, new Vector4(0, 0, 0, 0), Ease.InOutQuad), (1.2f, new Vector4(1, 0, 0, 0), Ease.Linear)));

        // Each picture has its own group, so the open picture can fade while the locked one under
        // it keeps its alpha.
        var previewGroup = new CanvasGroup();
        var previewLockGroup = new CanvasGroup();
        // Both pictures start as the soft fill, so a tile whose picture has not come shows no blank box.
        var placeholder = Placeholder();
        // Both images share one placeholder sprite, made once per tile. It may be null, see
        // Placeholder.
        var preview = new Image { Sprite = placeholder, Color = Color.White, RaycastTarget = false };
        var previewLock = new Image { Sprite = placeholder, Color = Color.White, RaycastTarget = false };
        var lockGroup = new CanvasGroup();
        // The view holds Image references for the lock, the play badge and the border, but these
        // three are fully transparent. What the player sees are the discs, bars and box built
        // around them, so tinting or hiding one of these images does not by itself hide its badge.
        var lockImage = new Image { Color = Color.FromBytes(0, 0, 0, 0), RaycastTarget = false };
        var playGroup = new CanvasGroup();
        var playImage = new Image { Color = Color.FromBytes(0, 0, 0, 0), RaycastTarget = false };
        var borderImage = new Image { Color = Color.FromBytes(0, 0, 0, 0), RaycastTarget = false };
        var number = new Label { Font = font, FontSize = 42, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // This frame has the same rectangle as the green border below: 272 + 12 by 340 + 12, with
        // its top at -8 where the picture's is at -14, which leaves a rim of 6 on all four sides.
        // It takes the ink colour despite its name, and starts switched off.
        var golden = Ui.RoundedBox("BorderGolden", Rect.Anchored(Anchor.TopCentre, size: (PictureWidth + 12, PictureHeight + 12), pos: (0, -Inset + 6), pivot: (0.5f, 1)), Palette.Ink, 22);
        golden.SetActive(false);
        var streak = StreakBadge(font);

        // The view works on exactly these instances and has no need to search the tree for them.
        // The shadow colour is the same for open and locked tiles, while the number turns from ink
        // to soft ink when locked. The streak view is fetched from the object on which StreakBadge
        // has just put it.
        var view = new MenuItemView
        {
            _animation = clips,
            _viewRootCanvasGroup = rootGroup,
            _preview = preview,
            _previewCanvasGroup = previewGroup,
            _previewLock = previewLock,
            _previewLockCanvasGroup = previewLockGroup,
            _lockCanvasGroup = lockGroup,
            _shadowColor = Palette.Shadow,
            _shadowLockColor = Palette.Shadow,
            _numberColor = Palette.Ink,
            _numberLockColor = Palette.SoftInk,
            _nameTMP = number,
            _lockImage = lockImage,
            _playImage = playImage,
            _playImageCanvasGroup = playGroup,
            _borderImage = borderImage,
            _borderGolden = golden,
            _streakView = streak.GetComponent<StreakIconItemView>(),
        };

        // Children are listed from back to front: card, frames, picture, number. Within the
        // picture the locked preview comes before the open one, so an opaque open preview covers
        // it, and the badges come after both. Changing this order changes what hides what.
        return new GameObject("MenuItem") { Rect = Rect.Anchored(Anchor.TopLeft, size: (Width, Height)) }
            .With(view)
            .With(rootGroup)
            .With(clips)
            .Child(Ui.Card("Card", Rect.Fill, 28))
            .Child(golden)
            .Child(Ui.RoundedBox("Border", Rect.Anchored(Anchor.TopCentre, size: (PictureWidth + 12, PictureHeight + 12), pos: (0, -Inset + 6), pivot: (0.5f, 1)), Palette.Green, 22)
                .With(borderImage))
            .Child(new GameObject(PicturePath) { Rect = Rect.Anchored(Anchor.TopCentre, size: (PictureWidth, PictureHeight), pos: (0, -Inset), pivot: (0.5f, 1)) }
                .With(new Image { Color = Palette.Track, RaycastTarget = false })
                .Child(new GameObject("PreviewLock") { Rect = Rect.Fill }.With(previewLock).With(previewLockGroup))
                .Child(new GameObject("Preview") { Rect = Rect.Fill }.With(preview).With(previewGroup))
                .Child(LockBadge(lockImage, lockGroup))
                .Child(PlayBadge(playImage, playGroup))
                .Child(streak))
            .Child(new GameObject(NumberPath) { Rect = Rect.Anchored(Anchor.BottomCentre, size: (Width - 40, Height - PictureHeight - Inset - 6), pivot: (0.5f, 0)) }
                .With(number));
    }

    /// <summary>The picture a tile shows until its own has loaded: a soft warm fill.</summary>
    public static Sprite? Placeholder()
    {
        // With no running loop or no renderer a texture cannot be made. Null is returned then, and
        // Build goes on with images that have no sprite.
        var renderer = EngineLoop.Current?.Renderer;
        if (renderer == null) return null;
        // 8 by 10 has the same 4 to 5 shape as the 272 by 340 picture, so the fill is stretched
        // evenly. The buffer holds 8 * 10 * 4 = 320 bytes, four for each pixel.
        const int w = 8, h = 10;
        var rgba = new byte[w * h * 4];
        var top = Palette.Track;
        var bottom = Color.FromBytes(0xDD, 0xD4, 0xC8);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Dividing by h - 1 rather than h makes the last row reach the bottom colour in
                // full: t is 0 at y = 0 and 9 / 9 = 1 at y = 9.
                var t = y / (float)(h - 1);
                // Index of the pixel's first byte, row by row: x = 3, y = 2 gives (2 * 8 + 3) * 4
                // = 76, and the last pixel gives 316, so its four bytes end at 319.
                var i = (y * w + x) * 4;
                // Colour channels run from 0 to 1 here, so the mix is scaled to a byte by 255. The
                // cast drops the fraction instead of rounding.
                rgba[i] = (byte)(255 * (top.R + (bottom.R - top.R) * t));
                rgba[i + 1] = (byte)(255 * (top.G + (bottom.G - top.G) * t));
                rgba[i + 2] = (byte)(255 * (top.B + (bottom.B - top.B) * t));
                rgba[i + 3] = 255;
            }
        return new Sprite(renderer.CreateTexture(w, h, rgba), name: "menu_placeholder");
    }

    // A padlock on a dark disc: shackle from three bars, body from a rounded box.
    private static GameObject LockBadge(Image image, CanvasGroup group)
    {
        // The side bars are centred at 13 either way and are 7 wide, so they end at 16.5, just
        // where the 33 wide top bar ends. Their feet reach down to 1 while the body reaches up to
        // 8, and the body comes last, so it hides the joints. The group sits on the badge's root,
        // which lets the clips fade all the pieces together.
        var ink = Palette.Card;
        return new GameObject("Lock") { Rect = Rect.Anchored(Anchor.Centre, size: (BadgeSize, BadgeSize)) }
            .With(image)
            .With(group)
            .Child(new GameObject("Disc") { Rect = Rect.Fill }.With(new Image { Sprite = Ui.Dot, Color = Palette.Ink.WithAlpha(0.72f), RaycastTarget = false }))
            .Child(Bar("ShackleLeft", (7, 26), (-13, 14), ink))
            .Child(Bar("ShackleRight", (7, 26), (13, 14), ink))
            .Child(Bar("ShackleTop", (33, 7), (0, 27), ink))
            .Child(Ui.RoundedBox("Body", Rect.Anchored(Anchor.Centre, size: (46, 36), pos: (0, -10)), ink, 6));
    }

    // The level's streak tier on the picture's corner: its fire over the days it asks for. Off in every state.
    private static GameObject StreakBadge(IFont? font)
    {
        // The flame spans -16 to 36 around the badge's centre and the count -40 to 0, so they
        // overlap by 16. The count is added after the flame to stay readable on top of it. The "0"
        // is a start text that the view can replace through _countText.
        var fire = new Image { Sprite = Ui.Flame, Color = Color.White, RaycastTarget = false };
        var count = new Label { Text = "0", Font = font, FontSize = 34, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // With the pivot at its own top right corner, the offset of -10, -10 tucks the badge 10
        // units inside the picture.
        return new GameObject("Streak") { Rect = Rect.Anchored(Anchor.TopRight, size: (84, 84), pos: (-10, -10), pivot: (1, 1)) }
            .With(new StreakIconItemView { _countText = count, _fireImage = fire })
            .Child(new GameObject("Disc") { Rect = Rect.Fill }.With(new Image { Sprite = Ui.Dot, Color = Palette.Card, RaycastTarget = false }))
            .Child(new GameObject("Fire") { Rect = Rect.Anchored(Anchor.Centre, size: (44, 52), pos: (0, 10)) }.With(fire))
            .Child(new GameObject("Count") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (84, 40), pos: (0, 2), pivot: (0.5f, 0)) }.With(count))
            .Active(false);
    }

    /// <summary>
    /// It has the same size and centre as the lock badge, so the "just next" clip can swap one for
    /// the other in place. The sign alone is moved, 5 units to the right of the disc's centre.
    /// </summary>
    private static GameObject PlayBadge(Image image, CanvasGroup group) =>
        new GameObject("Play") { Rect = Rect.Anchored(Anchor.Centre, size: (BadgeSize, BadgeSize)) }
            .With(image)
            .With(group)
            .Child(new GameObject("Disc") { Rect = Rect.Fill }.With(new Image { Sprite = Ui.Dot, Color = Palette.Green, RaycastTarget = false }))
            .Child(new GameObject("Sign") { Rect = Rect.Anchored(Anchor.Centre, size: (44, 44), pos: (5, 0)) }
                .With(new Image { Sprite = Ui.Triangle, Color = Palette.Card, RaycastTarget = false }));

    /// <summary>
    /// An image without a sprite gives a plain rectangle, placed by its centre relative to the
    /// parent's centre.
    /// </summary>
    private static GameObject Bar(string name, (float w, float h) size, (float x, float y) pos, Color color) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: size, pos: pos) }.With(new Image { Color = color, RaycastTarget = false });
}
