using System.Globalization;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>
/// The simulated network's pictures, drawn by the engine above everything else: a full-window ad
/// ("Advertisement", a countdown, a close button) that blocks what lies under it, and a banner
/// strip at the bottom.
/// </summary>
public sealed class AdOverlay : IAdPresenter
{
    public const int SortingOrder = 30000;
    public static readonly Color AdBackground = Color.FromBytes(0x2E, 0x2B, 0x33);
    public static readonly Color AdCard = Color.FromBytes(0x45, 0x40, 0x4C);
    public static readonly Color AdText = Color.FromBytes(0xF4, 0xF1, 0xEC);
    /// <summary>The banner's background, the network's own opaque colour.</summary>
    public static readonly Color BannerText = Color.FromBytes(0x6B, 0x61, 0x58);
    public static readonly Color BannerEdge = Color.FromBytes(0x6B, 0x61, 0x58, 0x59);

    /// <summary>Canvas units of the strip: the banner scaled to the canvas width, so a phone's 320 x 50 is 168.75 high.</summary>
    public static float StripHeight(int width, int height) => width > 0 && height > 0 ? Units.CanvasWidth * height / width : 0;

    private const int CardWidth = 860, CardHeight = 520;

    private readonly EngineLoop _loop;
    private Sprite? _cardSprite, _discSprite, _rowSprite;
    private readonly IFont? _font;
    private GameObject? _ad;
    private GameObject? _banner;
    private float _bannerHeight;
    private GameObject? _debugger;

    public AdOverlay(EngineLoop loop, IFont? font)
    {
        _loop = loop;
        _font = font;
    }

    public GameObject? AdObject => _ad is { IsDestroyed: false } ? _ad : null;
    public GameObject? BannerObject => _banner is { IsDestroyed: false } ? _banner : null;

    public void ShowAd(ShownAd ad, AdsNetworkSdk sdk)
    {
        _ad?.Destroy();
        var countdown = new Label { Font = _font, FontSize = 48, Color = AdText, Wrap = false };
        var layer = Layer("AdOverlay", SortingOrder)
            .With(new ModalBlocker())
            .With(new Image { Color = AdBackground })
            .Child(new GameObject("Card") { Rect = RectLayout.Anchored(Anchor.Centre, size: (CardWidth, CardHeight)) }
                .With(new Image { Sprite = RoundedSprite(ref _cardSprite, CardWidth / 2, CardHeight / 2, 24), Color = AdCard })
                .Child(Text("Title", "Advertisement", 84, (0, 90)))
                .Child(Text("Kind", ad.Format == AdFormat.Rewarded ? "Watch to the end for your reward" : "A short break", 40, (0, -10)))
                .Child(new GameObject("Countdown") { Rect = RectLayout.Anchored(Anchor.Centre, size: (760, 70), pos: (0, -120)) }.With(countdown))
                // On the card, clear of the game's corner buttons: the ad may close itself just as the player taps its close.
                .Child(CloseButton(new AdCloseButton { Sdk = sdk }, (-24, -24))));
        layer.AddComponent(new AdCountdown { Ad = ad, Label = countdown });
        _ad = Root("AdOverlayRoot", layer);
    }

    public void CloseAd(ShownAd ad)
    {
        if (_ad == null) return;
        _ad.Destroy();
        _ad = null;
        // A press aimed at the ad never reaches what it covered.
        _loop.Input.SwallowPointerUntilRelease();
    }

    public void SetBanner(bool visible, int width, int height, Color background)
    {
        var stripHeight = StripHeight(width, height);
        if (!visible || stripHeight != _bannerHeight)
        {
            _banner?.Destroy();
            _banner = null;
        }
        if (!visible) return;
        if (BannerObject != null) return;
        _bannerHeight = stripHeight;
        var strip = new GameObject("Strip") { Rect = RectLayout.Anchored(Anchor.StretchBottom, size: (0, stripHeight), pivot: (0.5f, 0)) }
            .With(new Image { Color = background })
            // Its colour is close to the game's own strips: a top edge keeps the banner from reading as part of them.
            .Child(new GameObject("Edge") { Rect = RectLayout.Anchored(Anchor.StretchTop, size: (0, 6), pivot: (0.5f, 1)) }
                .With(new Image { Color = BannerEdge, RaycastTarget = false }))
            .Child(new GameObject("Label") { Rect = RectLayout.Fill }
                .With(new Label { Text = "Advertisement", Font = _font, FontSize = 40, Color = BannerText, Wrap = false }));
        _banner = Root("BannerRoot", Layer("Banner", SortingOrder - 1).Child(strip));
    }

    public GameObject? DebuggerObject => _debugger is { IsDestroyed: false } ? _debugger : null;

    /// <summary>The network's own debugger: the network, whether it started, and each ad unit with its live load state.</summary>
    public void ShowDebugger(AdsNetworkSdk sdk)
    {
        _debugger?.Destroy();
        var rows = new GameObject("Units") { Rect = RectLayout.Anchored(Anchor.Centre, size: (CardWidth, 3 * 190), pos: (0, -60)) }
            .With(new LayoutGroup { Axis = LayoutAxis.Vertical, Spacing = 20 });
        var states = new List<(AdFormat format, Label label)>();
        foreach (var unit in sdk.UnitStatuses())
        {
            var state = new Label { Font = _font, FontSize = 40, Color = AdText, Wrap = false, Alignment = TextAlign.Right };
            states.Add((unit.Format, state));
            rows.Child(new GameObject(unit.Format.ToString()) { Rect = RectLayout.Anchored(Anchor.Centre, size: (CardWidth, 170)) }
                .With(new Image { Sprite = RoundedSprite(ref _rowSprite, CardWidth / 2, 85, 24), Color = AdCard })
                .Child(new GameObject("Format") { Rect = RectLayout.Anchored(Anchor.TopLeft, size: (420, 64), pos: (40, -24), pivot: (0, 1)) }
                    .With(new Label { Text = unit.Format.ToString(), Font = _font, FontSize = 48, Color = AdText, Wrap = false, Alignment = TextAlign.Left }))
                .Child(new GameObject("State") { Rect = RectLayout.Anchored(Anchor.TopRight, size: (360, 64), pos: (-40, -24), pivot: (1, 1)) }.With(state))
                .Child(new GameObject("Unit") { Rect = RectLayout.Anchored(Anchor.BottomLeft, size: (780, 56), pos: (40, 22), pivot: (0, 0)) }
                    .With(new Label { Text = "Ad unit " + unit.Unit, Font = _font, FontSize = 34, Color = AdText.WithAlpha(0.7f), Wrap = false, Alignment = TextAlign.Left })));
        }
        var title = "Mediation Debugger";
        var network = sdk.Settings.Network + (sdk.IsInitialized ? " - started" : " - not started");
        var layer = Layer("MediationDebugger", SortingOrder + 1)
            .With(new ModalBlocker())
            .With(new Image { Color = AdBackground })
            .Child(Text("Title", title, 72, (0, 560)))
            .Child(Text("Network", network, 42, (0, 460)))
            .Child(rows)
            .Child(CloseButton(new DebuggerCloseButton { Overlay = this }, (-40, -40)));
        layer.AddComponent(new UnitStates { Sdk = sdk, Labels = states });
        _debugger = Root("MediationDebuggerRoot", layer);
    }

    public void CloseDebugger()
    {
        _debugger?.Destroy();
        _debugger = null;
    }

    private GameObject Root(string name, GameObject layer) =>
        _loop.Scene.Add(new GameObject(name).With(new Canvas()).Child(layer));

    private static GameObject Layer(string name, int order) =>
        new GameObject(name) { Rect = RectLayout.Fill }.With(new Canvas { OverrideSorting = true, SortingOrder = order });

    private GameObject Text(string name, string text, float size, (float x, float y) pos) =>
        new GameObject(name) { Rect = RectLayout.Anchored(Anchor.Centre, size: (800, size * 1.4f), pos: pos) }
            .With(new Label { Text = text, Font = _font, FontSize = size, Color = AdText, Wrap = false });

    // The cross is two bars, so it needs no glyph.
    /// <summary>The round close button in the overlay's top-right corner, with its drawn cross.</summary>
    private GameObject CloseButton(Component tap, (float x, float y) pos) =>
        new GameObject("Close") { Rect = RectLayout.Anchored(Anchor.TopRight, size: (120, 120), pos: pos, pivot: (1, 1)) }
            .With(new Image { Sprite = RoundedSprite(ref _discSprite, 64, 64, 32), Color = AdCard })
            .With(tap)
            .Child(Bar("Bar1", 45))
            .Child(Bar("Bar2", -45));

    private static GameObject Bar(string name, float angle)
    {
        var bar = new GameObject(name) { Rect = RectLayout.Anchored(Anchor.Centre, size: (56, 10)) }
            .With(new Image { Color = AdText, RaycastTarget = false });
        bar.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle);
        return bar;
    }

    /// <summary>A white rounded rectangle with antialiased corners, drawn once and tinted by its image.</summary>
    private Sprite? RoundedSprite(ref Sprite? cache, int w, int h, float radius)
    {
        if (cache != null) return cache;
        var renderer = _loop.Renderer;
        if (renderer == null) return null;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Distance outside the rectangle shrunk by the radius, minus the radius: negative inside.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - radius), 0);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - radius), 0);
                var d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(Math.Clamp(0.5f - d, 0, 1) * 255);
            }
        cache = new Sprite(renderer.CreateTexture(w, h, rgba), name: "ad_rounded");
        return cache;
    }

    private sealed class DebuggerCloseButton : Behaviour, IPointerClickHandler
    {
        public AdOverlay? Overlay;
        public void OnPointerClick(PointerEvent e) => Overlay?.CloseDebugger();
    }

    // The states change while the debugger is open (a load finishes), so they are read every frame.
    private sealed class UnitStates : Behaviour
    {
        public AdsNetworkSdk? Sdk;
        public List<(AdFormat format, Label label)> Labels = [];

        protected override void Update()
        {
            if (Sdk == null) return;
            foreach (var unit in Sdk.UnitStatuses())
                foreach (var (format, label) in Labels)
                    if (format == unit.Format) label.Text = StateText(unit.State);
        }

        private static string StateText(AdUnitLoadState state) => state switch
        {
            AdUnitLoadState.Loading => "Loading",
            AdUnitLoadState.Loaded => "Loaded",
            AdUnitLoadState.Failed => "Failed",
            _ => "Not loaded",
        };
    }

    private sealed class AdCloseButton : Behaviour, IPointerClickHandler
    {
        public AdsNetworkSdk? Sdk;
        public void OnPointerClick(PointerEvent e) => Sdk?.CloseAd();
    }

    // Counts on the engine's clock, the one the player watches; the network's own timer decides.
    private sealed class AdCountdown : Behaviour
    {
        public ShownAd? Ad;
        public Label? Label;
        private double _shownAt = -1;

        protected override void Update()
        {
            var loop = GameObject.Scene?.Loop;
            if (Ad == null || Label == null || loop == null) return;
            if (_shownAt < 0) _shownAt = loop.Time.UnscaledTime;
            var left = Math.Max(0, Ad.CountdownSec - (loop.Time.UnscaledTime - _shownAt));
            var seconds = ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            Label.Text = Ad.Format == AdFormat.Rewarded
                ? Ad.Rewarded ? "Reward earned - close to collect" : "Reward in " + seconds + " s"
                : "Ends in " + seconds + " s";
        }
    }
}
