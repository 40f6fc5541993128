/// <summary>Rounded shapes built from quarter discs and plain rectangles, so they stay crisp at any size.</summary>
public static partial class Ui
{
    /// <summary>
    /// A rounded rectangle of one colour: four quarter-disc corners and three bands that tile
    /// exactly, so a translucent colour stays even. Its pieces take hits for the object above them.
    /// </summary>
    public static GameObject RoundedBox(string name, RectLayout rect, Color color, float radius)
    {
        var dot = Dot;
        var half = DotSize / 2f;
        Sprite? Quarter(float x, float y) => dot == null ? null : new Sprite(dot.Texture, new Rect(x, y, half, half), name: "dot_quarter");
        var r = radius;
        return new GameObject(name) { Rect = rect }
            .Child(Piece("Middle", Rect.Stretch(left: r, right: r), color, null))
            .Child(Piece("Left", new RectLayout(new(0, 0), new(0, 1), new(0, 0.5f), default, new(r, -2 * r)), color, null))
            .Child(Piece("Right", new RectLayout(new(1, 0), new(1, 1), new(1, 0.5f), default, new(r, -2 * r)), color, null))
            .Child(Piece("TopLeft", Rect.Anchored(Anchor.TopLeft, size: (r, r), pivot: (0, 1)), color, Quarter(0, 0)))
            .Child(Piece("TopRight", Rect.Anchored(Anchor.TopRight, size: (r, r), pivot: (1, 1)), color, Quarter(half, 0)))
            .Child(Piece("BottomLeft", Rect.Anchored(Anchor.BottomLeft, size: (r, r), pivot: (0, 0)), color, Quarter(0, half)))
            .Child(Piece("BottomRight", Rect.Anchored(Anchor.BottomRight, size: (r, r), pivot: (1, 0)), color, Quarter(half, half)));
    }

    /// <summary>A pill: a rounded box whose radius is half its height.</summary>
    public static GameObject Pill(string name, RectLayout rect, Color color) => RoundedBox(name, rect, color, rect.Size.Y / 2);

    /// <summary>
    /// A rounded progress bar: a pill track and a pill fill that grows from the left, both with round
    /// ends at any fill. The slider on the track sets the fill's width.
    /// </summary>
    public static GameObject ProgressBar(string name, RectLayout rect, Color track, Color fill, out ProgressSlider slider)
    {
        var radius = rect.Size.Y / 2;
        var fillObject = RoundedBox("Fill", new RectLayout(new(0, 0), new(0, 1), new(0, 0.5f), default, new(rect.Size.Y, 0)), fill, radius);
        slider = new ProgressSlider { fill = fillObject.Transform };
        return RoundedBox(name, rect, track, radius)
            .With(slider)
            .Child(fillObject);
    }

    /// <summary>A card with a soft shadow below it; children go under "Content" of the returned object.</summary>
    public static GameObject Card(string name, RectLayout rect, float radius = 48) =>
        new GameObject(name) { Rect = rect }
            .Child(RoundedBox("Shadow", Rect.Stretch(left: -6, top: 4, right: -6, bottom: -18), Palette.Shadow, radius + 6))
            .Child(RoundedBox("Face", Rect.Fill, Palette.Card, radius));

    /// <summary>How many lines a label of this width wraps a plain text into (the label's own word rule).</summary>
    public static int LineCount(string text, float width, float fontSize)
    {
        var renderer = EngineLoop.Current?.Renderer;
        if (string.IsNullOrEmpty(text)) return 0;
        if (renderer == null || width <= 0) return text.Split('\n').Length;
        var font = Font ?? renderer.DefaultFont;
        var plain = StripTags(text);
        var lines = 0;
        foreach (var paragraph in plain.Split('\n'))
        {
            lines++;
            var current = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && renderer.MeasureText(font, candidate, fontSize, 0).X > width)
                {
                    lines++;
                    current = word;
                }
                else current = candidate;
            }
        }
        return lines;
    }

    private static string StripTags(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        var inTag = false;
        foreach (var c in text)
        {
            if (c == '<') inTag = true;
            else if (c == '>' && inTag) inTag = false;
            else if (!inTag) sb.Append(c);
        }
        return sb.ToString();
    }

    private static GameObject Piece(string name, RectLayout rect, Color color, Sprite? sprite) =>
        new GameObject(name) { Rect = rect }.With(new Image { Sprite = sprite, Color = color });
}
