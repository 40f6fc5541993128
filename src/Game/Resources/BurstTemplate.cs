/// <summary>
/// The burst the particle runner pools: eight soft golden strokes around a point, each on its own
/// turned arm so that the stroke's rise carries it outwards.
/// </summary>
public static class BurstTemplate
{
    public const int StrokeCount = 8;
    private static readonly Color _gold = Color.FromBytes(0xF2, 0xC1, 0x4E, 0xE6);

    public static GameObject Build()
    {
        var strokes = new RectTransform[StrokeCount];
        var burst = new GameObject("Burst") { Rect = Rect.Anchored(Anchor.Centre, size: (0, 0)) };
        for (var i = 0; i < StrokeCount; i++)
        {
            var stroke = new GameObject("Stroke") { Rect = Rect.Anchored(Anchor.Centre, size: (5, 0), pivot: (0.5f, 0)) }
                .With(new Image { Color = _gold, RaycastTarget = false });
            var arm = new GameObject("Arm" + i) { Rect = Rect.Anchored(Anchor.Centre, size: (0, 0)) }.Child(stroke);
            arm.Transform.LocalEulerAngles = new Vector3(0, 0, i * 360f / StrokeCount);
            burst.Child(arm);
            strokes[i] = stroke.Transform;
        }
        return burst.With(new ParticleAnimation { Rects = strokes });
    }
}
