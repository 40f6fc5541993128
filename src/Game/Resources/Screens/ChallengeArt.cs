/// <summary>The small drawings of the challenge screens, built from discs and bars so they need no glyphs.</summary>
public static class ChallengeArt
{
    /// <summary>
    /// Shared by the hearts of the game screen and of the keep-playing dialog so that both match;
    /// the miss cross uses Palette.Red instead.
    /// </summary>
    public static readonly Color HeartRed = Color.FromBytes(0xE0, 0x5A, 0x5A);

    /// <summary>A clock face: a disc with two hands.</summary>
    public static GameObject Clock(string name, float size, (float x, float y) pos, Color color) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (size, size), pos: pos) }
            .With(new Image { Sprite = Ui.Dot, Color = color, RaycastTarget = false })
            .Child(new GameObject("Face") { Rect = Rect.Anchored(Anchor.Centre, size: (size * 0.76f, size * 0.76f)) }
                .With(new Image { Sprite = Ui.Dot, Color = Palette.Card, RaycastTarget = false }))
            .Child(Hand("Minute", (size * 0.08f, size * 0.3f), (0, size * 0.12f), 0, color))
            .Child(Hand("Hour", (size * 0.08f, size * 0.22f), (size * 0.07f, -size * 0.04f), -60, color));

    /// <summary>A heart: two discs over a square turned on its corner.</summary>
    public static GameObject Heart(string name, float size, (float x, float y) pos, Color color)
    {
        // The fractions keep the three shapes joined and inside the box. With size 100 the lobes
        // are 56 wide and centred at (±18, 12), so they reach x ±46 and y 40. The square's side is
        // 54.88 and its half diagonal about 38.8, so from its centre at y -10 the tip lands near y
        // -48.8.
        var lobe = size * 0.56f;
        var square = new GameObject("Point") { Rect = Rect.Anchored(Anchor.Centre, size: (lobe * 0.98f, lobe * 0.98f), pos: (0, -size * 0.1f)) }
            .With(new Image { Color = color, RaycastTarget = false });
        // The 45 degree turn is what puts a corner at the bottom; unturned, the square would give
        // the heart a flat foot.
        square.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 45);
        return new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (size, size), pos: pos) }
            .Child(square)
            .Child(new GameObject("Left") { Rect = Rect.Anchored(Anchor.Centre, size: (lobe, lobe), pos: (-size * 0.18f, size * 0.12f)) }
                .With(new Image { Sprite = Ui.Dot, Color = color, RaycastTarget = false }))
            .Child(new GameObject("Right") { Rect = Rect.Anchored(Anchor.Centre, size: (lobe, lobe), pos: (size * 0.18f, size * 0.12f)) }
                .With(new Image { Sprite = Ui.Dot, Color = color, RaycastTarget = false }));
    }

    /// <summary>A red cross on a light disc: a miss on the board.</summary>
    public static GameObject Cross(string name, float size) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (size, size)) }
            .With(new Image { Sprite = Ui.Dot, Color = Palette.Card.WithAlpha(0.85f), RaycastTarget = false })
            .Child(Bar("Bar1", size, 45))
            .Child(Bar("Bar2", size, -45));

    /// <summary>
    /// One stroke of the miss cross. Cross calls it with 45 and -45, which sets two equal bars at
    /// right angles over the same centre. For a size of 140 a bar is 86.8 long and 22.4 thick, so
    /// it stays inside the disc.
    /// </summary>
    private static GameObject Bar(string name, float size, float angle)
    {
        var bar = new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (size * 0.62f, size * 0.16f)) }
            .With(new Image { Color = Palette.Red, RaycastTarget = false });
        bar.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle);
        return bar;
    }

    /// <summary>
    /// A clock hand, placed by its middle and not by its foot, then turned about that point. On a
    /// clock of size 100 the minute hand is 30 long and centred at y 12, so it runs from -3 to 27,
    /// just past the centre and inside the face's radius of 38.
    /// </summary>
    private static GameObject Hand(string name, (float w, float h) size, (float x, float y) pos, float angle, Color color)
    {
        var hand = new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: size, pos: pos) }
            .With(new Image { Color = color, RaycastTarget = false });
        hand.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle);
        return hand;
    }
}
