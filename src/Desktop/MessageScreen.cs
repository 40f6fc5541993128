using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop;

/// <summary>
/// The window's one screen when the game cannot run: a card with why, and a button that ends the
/// program. It has a loop of its own and opens no file of the data folder.
/// </summary>
public sealed class MessageScreen : IFrameHost, IDisposable
{
    public const float CardWidth = 920, CardHeight = 860;
    public const float ButtonWidth = 480, ButtonHeight = 140;
    private const float ButtonMargin = 70;
    /// <summary>The button's centre below the canvas middle, in canvas units.</summary>
    public const float ButtonY = CardHeight / 2 - ButtonMargin - ButtonHeight / 2;
    private const float TextWidth = CardWidth - 2 * 70;

    private readonly ManualClock _clock = new();
    private readonly EngineLoop _loop;
    private readonly CloseButton _close = new();

    private MessageScreen(DesktopHost host, string title, string text, string? detail)
    {
        // The folder given is never used: nothing here reads or writes settings or ids.
        _loop = new EngineLoop(host.Renderer, host.Input, host.Audio, new AppFacts(AppContext.BaseDirectory), host.Window, _clock);
        if (Directory.Exists(GameApp.SystemFontFolder)) _loop.Resources.AddProvider(new FileResources(GameApp.SystemFontFolder));
        var font = Ui.Font;
        var card = Ui.Card("Card", Rect.Anchored(Anchor.Centre, size: (CardWidth, CardHeight)))
            .Child(Text("Title", title, font, 56, Palette.Ink, top: 90, height: 150))
            .Child(Text("Text", text, font, 40, Palette.BodyInk, top: 260, height: 200))
            .Child(Text("Detail", detail == null ? "" : BreakPath(detail, font, 34), font, 34, Palette.SoftInk, top: 470, height: 130))
            .Child(Ui.Pill("Close", Rect.Anchored(Anchor.BottomCentre, size: (ButtonWidth, ButtonHeight), pos: (0, ButtonMargin + ButtonHeight / 2)), Palette.Green)
                .With(_close)
                .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 24, right: 24) }
                    .With(new Label { Text = "Close", Font = font, FontSize = 52, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false })));
        _loop.Scene.Add(new GameObject("Canvas").With(new Canvas()).Child(card));
    }

    public static MessageScreen Open(DesktopHost host, string title, string text, string? detail = null) => new(host, title, text, detail);

    /// <summary>Shows the message until the button or the window's own close ends it.</summary>
    public static void Show(DesktopHost host, string title, string text, string? detail = null)
    {
        Log.Error("Desktop", $"{title}: {text}{(detail == null ? "" : $" ({detail})")}");
        using var screen = Open(host, title, text, detail);
        host.Run(screen);
    }

    public bool QuitRequested => _close.Clicked;

    public void Frame(float deltaSeconds)
    {
        _clock.Advance(Math.Max(0, deltaSeconds));
        _loop.MakeCurrent();
        _loop.RunFrame();
    }

    public void Dispose() => _loop.Dispose();

    private static GameObject Text(string name, string text, IFont? font, float size, Color color, float top, float height) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.TopCentre, size: (TextWidth, height), pos: (0, -top), pivot: (0.5f, 1)) }
            .With(new Label { Text = text, Font = font, FontSize = size, Color = color, Alignment = TextAlign.Centre, RaycastTarget = false });

    // A path has no spaces to wrap at: it breaks after a separator instead, so it stays on the card.
    private static string BreakPath(string path, IFont? font, float size)
    {
        var renderer = EngineLoop.Current?.Renderer;
        if (renderer == null) return path;
        var f = font ?? renderer.DefaultFont;
        var lines = new List<string>();
        var line = "";
        foreach (var part in path.Split('/'))
        {
            var piece = line.Length == 0 && lines.Count == 0 ? part : "/" + part;
            if (line.Length > 0 && renderer.MeasureText(f, line + piece, size, 0).X > TextWidth)
            {
                lines.Add(line);
                line = piece;
            }
            else line += piece;
        }
        lines.Add(line);
        return string.Join("\n", lines);
    }

    private sealed class CloseButton : Behaviour, IPointerClickHandler
    {
        public bool Clicked { get; private set; }
        public void OnPointerClick(PointerEvent e) => Clicked = true;
    }
}
