using System.Text;

/// <summary>
/// A due notification as the player meets it on the desktop: a card sliding in at the top with the
/// notification's title and text, gone after a few seconds or at a tap. It sits above the screens
/// and below the ads; a newer one replaces the one on screen.
/// </summary>
public sealed class NotificationToastView : Behaviour, IPointerClickHandler
{
    public const int SortingOrder = 29000;
    public const float ShowSec = 4, FadeSec = 0.3f;
    public const float Width = 960, Height = 230;
    public static readonly Color Accent = new(100 / 255f, 68 / 255f, 169 / 255f, 1f);

    private static NotificationToastView? _current;
    private CanvasGroup? _group;

    public static NotificationToastView? Current => _current is { GameObject.IsDestroyed: false } ? _current : null;

    public string Title { get; private set; } = "";
    public string Text { get; private set; } = "";

    /// <summary>Shows the notification's texts; nothing happens without a running engine.</summary>
    public static NotificationToastView? Show(string title, string text)
    {
        var loop = EngineLoop.Current;
        if (loop == null) return null;
        Current?.GameObject.Destroy();
        var font = Ui.Font;
        var group = new CanvasGroup { Alpha = 0 };
        var view = new NotificationToastView { Title = Displayable(title), Text = Displayable(text), _group = group };
        var card = Ui.Card("Card", Rect.Fill, 36)
            // Upright: a pill's radius would be half its height, wider than the bar itself.
            .Child(Ui.RoundedBox("Accent", Rect.Anchored(Anchor.MiddleLeft, size: (14, Height - 72), pos: (34, 0), pivot: (0, 0.5f)), Accent, 7))
            .Child(new GameObject("Title") { Rect = Rect.Stretch(left: 80, top: 34, right: 40, bottom: Height / 2) }
                .With(new Label { Text = view.Title, Font = font, FontSize = 42, Color = Palette.Ink, Alignment = TextAlign.Left, RaycastTarget = false }))
            .Child(new GameObject("Text") { Rect = Rect.Stretch(left: 80, top: Height / 2 + 6, right: 40, bottom: 30) }
                .With(new Label { Text = view.Text, Font = font, FontSize = 36, Color = Palette.BodyInk, Alignment = TextAlign.Left, RaycastTarget = false }));
        var toast = new GameObject("NotificationToast") { Rect = Rect.Anchored(Anchor.TopCentre, size: (Width, Height), pos: (0, -40), pivot: (0.5f, 1)) }
            .With(group)
            .With(new Image { Color = Color.Clear })
            .With(view)
            .Child(card);
        var layer = new GameObject("NotificationLayer") { Rect = Rect.Fill }
            .With(new Canvas { OverrideSorting = true, SortingOrder = SortingOrder })
            .Child(toast);
        loop.Scene.Add(new GameObject("NotificationToastRoot").With(new Canvas()).Child(layer));
        _current = view;
        view.Play();
        return view;
    }

    /// <summary>The texts as the game's font can draw them: typographic quotes plain, emoji and joiners left out.</summary>
    public static string Displayable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var ch = c switch
            {
                '\u2018' or '\u2019' => '\'',
                '\u201C' or '\u201D' => '"',
                _ => c,
            };
            if (ch >= ' ' && ch < 127) b.Append(ch);
        }
        return string.Join(' ', b.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    public void OnPointerClick(PointerEvent e) => Close();

    public void Close()
    {
        if (GameObject.IsDestroyed) return;
        Tween.Kill(this);
        var root = GameObject.Parent?.Parent ?? GameObject;
        if (_group == null)
        {
            root.Destroy();
            return;
        }
        _group.FadeTo(0, FadeSec).SetId(this).OnComplete(() => root.Destroy());
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void Play()
    {
        _group!.FadeTo(1, FadeSec).SetEase(Ease.OutQuad).SetId(this);
        Tween.Sequence().AppendInterval(FadeSec + ShowSec).AppendCallback(Close).SetId(this);
    }
}
