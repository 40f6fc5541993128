/// <summary>The tutorial's pointing hand, drawn once per renderer: a white hand with a dark rim, readable on paper and on pictures.</summary>
public static partial class Ui
{
    /// <summary>
    /// HandDistance uses fixed pixel coordinates within this area, so changing these numbers alone
    /// crops or pads the hand and does not scale it.
    /// </summary>
    public const int HandWidth = 128, HandHeight = 160;
    /// <summary>The fingertip, as a pivot of the hand's sprite (from its bottom-left).</summary>
    public static readonly Vector2 HandTip = new(44f / HandWidth, 1 - 5f / HandHeight);
    public static readonly Color HandRim = Color.FromBytes(0x3B, 0x34, 0x2E);

    /// <summary>
    /// The renderer is stored with the sprite because a texture belongs to the renderer that
    /// created it.
    /// </summary>
    private static (IRenderer renderer, Sprite sprite)? _hand;

    /// <summary>
    /// Draws the hand on first use and returns the stored sprite while the renderer stays the same;
    /// a different renderer causes a new drawing. Without a renderer it gives null and stores
    /// nothing, so a later call tries again.
    /// </summary>
    public static Sprite? Hand
    {
        get
        {
            var renderer = EngineLoop.Current?.Renderer;
            if (renderer == null) return null;
            if (_hand is { } cached && cached.renderer == renderer) return cached.sprite;
            const float rim = 5;
            var rgba = new byte[HandWidth * HandHeight * 4];
            for (var y = 0; y < HandHeight; y++)
                for (var x = 0; x < HandWidth; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    var d = HandDistance(px, py);
                    // Coverage falls from 1 to 0 across the pixel around the outline: d = -0.5
                    // gives 1, 0 gives 0.5, and 0.5 gives 0. The inner value does the same 5
                    // pixels further in, so full white starts at d = -5.5.
                    var outer = Math.Clamp(0.5f - d, 0, 1);
                    var inner = Math.Clamp(0.5f - (d + rim), 0, 1);
                    var i = (y * HandWidth + x) * 4;
                    // Blends from the rim colour to white by the inner coverage. Outside the hand
                    // the colour stays that of the rim with zero alpha, so smoothing at the edge
                    // brings in no foreign colour.
                    rgba[i] = (byte)(HandRim.R * 255 + (255 - HandRim.R * 255) * inner);
                    rgba[i + 1] = (byte)(HandRim.G * 255 + (255 - HandRim.G * 255) * inner);
                    rgba[i + 2] = (byte)(HandRim.B * 255 + (255 - HandRim.B * 255) * inner);
                    rgba[i + 3] = (byte)(outer * 255);
                }
            var sprite = new Sprite(renderer.CreateTexture(HandWidth, HandHeight, rgba), name: "hand");
            _hand = (renderer, sprite);
            return sprite;
        }
    }

    // Signed distance to the hand: a raised index finger, a palm with folded fingers, a thumb.
    private static float HandDistance(float x, float y)
    {
        // The upper end at y = 19 with radius 14 puts the tip at (44, 5), the point HandTip
        // describes; move both together.
        var finger = Capsule(x, y, 44, 19, 44, 86, 14);
        var palm = RoundedRect(x, y, 30, 70, 112, 154, 24);
        var knuckles = MathF.Min(Capsule(x, y, 70, 78, 70, 96, 12), Capsule(x, y, 94, 84, 94, 100, 12));
        var thumb = Capsule(x, y, 34, 110, 14, 88, 11);
        // The smallest distance joins the shapes into one, so no rim is drawn where they overlap
        // deeply.
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        // Clamping the projection to 0..1 gives the ends their round caps. The two end points must
        // differ, or this divides zero by zero.
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0, 1);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    private static float RoundedRect(float x, float y, float left, float top, float right, float bottom, float r)
    {
        float cx = (left + right) / 2, cy = (top + bottom) / 2;
        // The radius must not exceed half the shorter side. For the palm this leaves 17 and 18, so
        // its centre yields -17 - 24 = -41, the true distance to the left edge.
        float hx = (right - left) / 2 - r, hy = (bottom - top) / 2 - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
