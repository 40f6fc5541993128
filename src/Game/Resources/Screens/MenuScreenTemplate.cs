/// <summary>"Screens/MenuScreen": the title over warm paper and the gallery's scrolling grid of tiles below it.</summary>
public static class MenuScreenTemplate
{
    public const float HeaderHeight = 240;
    /// <summary>
    /// The distance from one row of tiles to the next: 420 + 36 = 456. It is worked out on each
    /// read, so it stays in step with the tile's height and spacing.
    /// </summary>
    public static float RowHeight => MenuItemTemplate.Height + MenuItemTemplate.ScrollConfig().space;
    /// <summary>
    /// This path must match the names of the nested objects made in Build.
    /// </summary>
    public const string ContentPath = "Gallery/Viewport/Content";

    public static GameObject Build()
    {
        var font = Ui.Font;
        // Anchored along the viewport's top edge with its pivot at the top, the content takes the
        // viewport's width and grows downwards. It starts with no height and no tiles.
        var content = new GameObject("Content") { Rect = new RectLayout(new(0, 1), new(1, 1), new(0.5f, 1), default, default) };
        var viewport = new GameObject("Viewport") { Rect = Rect.Fill }
            .With(new Image { Color = Palette.Paper })
            .With(new RectMask())
            .Child(content);
        // One scroll component serves two owners: it is attached to the gallery object and also
        // handed to MenuScreenView. It needs the transforms of the content and viewport, so those
        // are built first. The wheel step comes to 456 / 3 = 152.
        var scroll = new ScrollRect
        {
            Content = content.Transform,
            Viewport = viewport.Transform,
            Horizontal = false,
            Vertical = true,
            // One wheel notch moves a third of a row, as desktop lists scroll.
            ScrollSensitivity = MathF.Ceiling(RowHeight / 3),
        };
        // Both tab views must exist before the tree is put together, since TabBar takes them as
        // arguments.
        var galleryTab = new GalleryTabView();
        // Passing the header's height gives the page the same top margin as the gallery; the
        // bottom margins match through TabBarHeight.
        var challengePage = MenuTabsTemplate.ChallengePage(HeaderHeight);
        // The header is added last and so lies over both pages. Its shadow hangs 6 units below the
        // header's lower edge, over the top of the page. The "Open" clip fades the whole screen
        // through the group on this root.
        return new GameObject("MenuScreen") { Rect = Rect.Fill }
            .With(new MenuScreenView { _screenState = EScreenState.MenuScreen, _isMainScreen = true, _scrollRect = scroll })
            .With(new CanvasGroup())
            .With(new ClipPlayer().With(new Clip("Open").Alpha((0, 0), (0.3f, 1))))
            .With(new Image { Color = Palette.Paper })
            .Child(new GameObject("Gallery") { Rect = Rect.Stretch(top: HeaderHeight, bottom: MenuTabsTemplate.TabBarHeight) }
                .With(galleryTab)
                .With(scroll)
                .Child(viewport))
            .Child(challengePage)
            .Child(MenuTabsTemplate.TabBar(galleryTab, challengePage.GetComponent<ChallangesTabView>()!))
            .Child(new GameObject("Header") { Rect = Rect.Anchored(Anchor.TopCentre, size: (1080, HeaderHeight), pivot: (0.5f, 1)) }
                .With(new Image { Color = Palette.Paper, RaycastTarget = false })
                .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.Centre, size: (960, 120), pos: (0, 16)) }
                    .With(new Label { Text = LaunchScreenTemplate.Title, Font = font, FontSize = 72, Color = Palette.Ink, Wrap = false, RaycastTarget = false }))
                .Child(new GameObject("Underline") { Rect = Rect.Anchored(Anchor.Centre, size: (160, 8), pos: (0, -52)) }
                    .With(new Image { Color = Palette.Green.WithAlpha(0.85f), RaycastTarget = false }))
                .Child(MenuHeaderButtons.Streak())
                .Child(MenuHeaderButtons.Exclusive())
                .Child(MenuHeaderButtons.Options())
                .Child(new GameObject("Shadow") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (1080, 6), pivot: (0.5f, 1)) }
                    .With(new Image { Color = Palette.Shadow.WithAlpha(0.08f), RaycastTarget = false })));
    }
}
