/*
 * Turns a string with simple tags into positioned runs of text and finds which link a screen point
 * hits. Parse splits the source into spans of one colour and link; Layout breaks those into lines,
 * measures them with the renderer and stores the aligned runs in _runs. Drawing is handed to the
 * canvas renderer, while GetLinkAt refreshes the layout itself before testing. The layout is
 * cached, keyed on the text, width, size and font it was last built for.
 */
using System.Numerics;
using System.Text;

namespace PicturePuzzle.Engine;

/// <summary>
/// Text in a rectangle with a TTF font (the backend's font when none is set), wrapped at the
/// rectangle's width. Rich text understands &lt;color=#RRGGBB[AA]&gt; and &lt;link="id"&gt;; other tags are dropped.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private List<Run> _runs = new();
    /// <summary>
    /// Compared by reference with _text, which is never null, so null here forces the next Layout
    /// to rebuild.
    /// </summary>
    private string? _layoutText;
    private float _layoutWidth = -1, _layoutSize = -1;
    private IFont? _layoutFont;

    internal struct Run
    {
        public string Text;
        public Vector2 Offset; // from the rect's top-left, canvas units, y down
        public float Width;
        public Color? Color;
        public string? Link;
    }

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public IFont? Font { get; set; }
    public float FontSize { get; set; } = 40;
    public TextAlign Alignment { get; set; } = TextAlign.Centre;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.2f;
    public float CharacterSpacing { get; set; }

    /// <summary>A stretched child object with a centred label (template shorthand).</summary>
    public static GameObject Centered(string text, float size, Color? color = null, string name = "Label") =>
        new GameObject(name) { Rect = RectLayout.Fill }
            .With(new Label { Text = text, FontSize = size, Color = color ?? Color.Black, Alignment = TextAlign.Centre });

    // The layout is redone for the copy.
    protected internal override void OnCloned(CloneMap map)
    {
        // Replaced rather than cleared, so a list still shared with the source label would not be
        // emptied.
        _runs = new List<Run>();
        _layoutText = null;
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint, Camera camera)
    {
        var loop = GameObject.Scene?.Loop;
        if (loop == null) return null;
        // Brings the runs up to date first, since the text may have changed after the last draw.
        Layout(loop.Renderer);
        var local = ScreenToLocalTopLeft(screenPoint, camera);
        var lineHeight = FontSize * LineSpacing;
        foreach (var run in _runs)
        {
            if (run.Link == null) continue;
            if (local.X >= run.Offset.X && local.X <= run.Offset.X + run.Width &&
                local.Y >= run.Offset.Y && local.Y <= run.Offset.Y + lineHeight)
                return run.Link;
        }
        return null;
    }

    /// <summary>
    /// The list itself, refilled in place by Layout, so it is only as current as the last Layout
    /// call.
    /// </summary>
    internal IReadOnlyList<Run> Runs => _runs;

    internal override void Draw(CanvasRenderer renderer, float groupAlpha) => renderer.DrawLabel(this, groupAlpha);

    private Vector2 ScreenToLocalTopLeft(Vector2 screen, Camera camera)
    {
        var world = camera.ScreenToWorld(screen);
        var local = Transform.InverseTransformPoint(world);
        var r = Transform.Rect;
        // Flips y from up to down and moves the origin to the top-left corner: with r.Y = -50 and
        // a height of 100, a local y of 50 becomes 0 and -50 becomes 100.
        return new Vector2(local.X - r.X, r.Y + r.Height - local.Y);
    }

    /// <summary>Lays the text out into runs when text, size, font or width changed.</summary>
    internal void Layout(IRenderer renderer)
    {
        var f = Font ?? renderer.DefaultFont;
        var r = Transform.Rect;
        if (ReferenceEquals(_layoutText, _text) && _layoutWidth == r.Width && _layoutSize == FontSize && _layoutFont == f) return;
        _layoutText = _text;
        _layoutWidth = r.Width;
        _layoutSize = FontSize;
        _layoutFont = f;
        _runs.Clear();

        var spans = Parse(_text, RichText);
        var lineHeight = FontSize * LineSpacing;
        var lines = new List<List<Run>> { new() };
        var x = 0f;
        var space = renderer.MeasureText(f, " ", FontSize, CharacterSpacing).X;
        var pending = false; // a space is owed before the next text
        var sb = new StringBuilder();
        foreach (var (segment, color, link) in spans)
        {
            var parts = segment.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                // Each newline opens a line even when nothing follows, so "a\n\nb" takes three
                // lines with an empty one between. A space owed from the line before is dropped.
                if (p > 0) { lines.Add(new()); x = 0; pending = false; }
                var part = parts[p];
                if (part.Length > 0 && part[0] == ' ') pending = true;
                // Runs of spaces collapse here to single ones; leading and trailing spaces survive
                // only through pending.
                var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                sb.Clear();
                var spaceBefore = pending;
                foreach (var word in words)
                {
                    var candidate = sb.Length == 0 ? word : sb + " " + word;
                    // Measures the words joined so far as one string, plus the owed space when
                    // something already stands on the line. With a width of 100, x = 60, a space
                    // of 5 and a word of 40, 105 does not fit and the word wraps.
                    var width = renderer.MeasureText(f, candidate, FontSize, CharacterSpacing).X + (spaceBefore && x > 0 ? space : 0);
                    // The last condition keeps a word wider than the whole rectangle on an empty
                    // line instead of breaking before it, which would leave a blank line.
                    if (Wrap && r.Width > 0 && x + width > r.Width && (sb.Length > 0 || x > 0))
                    {
                        // Nothing is gathered when the span's first word is the one that fails to
                        // fit; then only the line breaks.
                        if (sb.Length > 0) Add(lines[^1], sb.ToString(), ref x, color, link, renderer, f, spaceBefore ? space : 0);
                        lines.Add(new());
                        x = 0;
                        sb.Clear().Append(word);
                        spaceBefore = false;
                    }
                    else
                    {
                        sb.Clear().Append(candidate);
                    }
                }
                if (sb.Length > 0)
                {
                    Add(lines[^1], sb.ToString(), ref x, color, link, renderer, f, spaceBefore ? space : 0);
                    pending = false;
                }
                // Carries the space over a tag boundary: in "a <color=#FF0000>b" the first span
                // ends in a space, which is placed before "b".
                if (part.Length > 0 && part[^1] == ' ') pending = true;
            }
        }

        var totalHeight = lines.Count * lineHeight;
        // Goes negative when the text is taller than the rectangle, so centred text spills evenly:
        // 144 in a height of 100 starts at -22.
        var vertical = Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.Height - totalHeight,
            _ => (r.Height - totalHeight) / 2,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Runs are added left to right, so the end of the last one is the width of the line.
            var lineWidth = line.Count == 0 ? 0 : line[^1].Offset.X + line[^1].Width;
            var horizontal = Alignment switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => r.Width - lineWidth,
                _ => (r.Width - lineWidth) / 2,
            };
            foreach (var run in line)
            {
                var placed = run;
                // Centres the font size within the line height: at size 40 and spacing 1.2 the
                // line is 48 high and the text starts 4 below its top.
                placed.Offset = new Vector2(run.Offset.X + horizontal, vertical + i * lineHeight + (lineHeight - FontSize) / 2);
                _runs.Add(placed);
            }
        }
    }

    /// <summary>
    /// Appends a run at x and moves x past it. The space goes before the run and outside its Width,
    /// so it is not part of a link's hit area, and it is skipped at the start of a line.
    /// </summary>
    private void Add(List<Run> line, string text, ref float x, Color? color, string? link, IRenderer renderer, IFont f, float space)
    {
        if (x > 0) x += space;
        var width = renderer.MeasureText(f, text, FontSize, CharacterSpacing).X;
        line.Add(new Run { Text = text, Offset = new Vector2(x, 0), Width = width, Color = color, Link = link });
        x += width;
    }

    internal static List<(string text, Color? color, string? link)> Parse(string source, bool rich)
    {
        var result = new List<(string, Color?, string?)>();
        if (!rich)
        {
            result.Add((source, null, null));
            return result;
        }
        var colors = new Stack<Color?>();
        var links = new Stack<string?>();
        Color? color = null;
        string? link = null;
        var sb = new StringBuilder();
        var i = 0;
        while (i < source.Length)
        {
            // A '<' with no '>' after it is kept as ordinary text, so "1 < 2" comes through
            // unchanged.
            var close = source[i] == '<' ? source.IndexOf('>', i) : -1;
            if (close < 0)
            {
                sb.Append(source[i++]);
                continue;
            }
            var tag = source.Substring(i + 1, close - i - 1).Trim();
            // Flushed before the tag takes effect, so the text ahead of it keeps the old colour
            // and link.
            if (sb.Length > 0) { result.Add((sb.ToString(), color, link)); sb.Clear(); }
            i = close + 1;
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                // Pushed even when the colour turns out unreadable, so the matching closing tag
                // still pops its own entry and nested colours stay in step.
                colors.Push(color);
                color = ParseColor(tag[6..].Trim('"', '\'')) ?? color;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                color = colors.Count > 0 ? colors.Pop() : null;
            else if (tag.StartsWith("link", StringComparison.OrdinalIgnoreCase))
            {
                links.Push(link);
                var eq = tag.IndexOf('=');
                link = eq < 0 ? "" : tag[(eq + 1)..].Trim().Trim('"', '\'');
            }
            else if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
                link = links.Count > 0 ? links.Pop() : null;
        }
        if (sb.Length > 0) result.Add((sb.ToString(), color, link));
        return result;
    }

    private static Color? ParseColor(string hex)
    {
        if (!hex.StartsWith('#') || (hex.Length != 7 && hex.Length != 9)) return null;
        if (!uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return null;
        // Six digits carry no alpha, so full alpha is appended: #FF8000 becomes FF8000FF, the same
        // layout as eight digits.
        if (hex.Length == 7) v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
