/// <summary>The burst on the pooled template: its strokes grow, rise and shrink over one second each time a copy leaves the pool.</summary>
public sealed class ParticleAnimation : Behaviour
{
    private RectTransform[] _rects = [];

    public RectTransform[] Rects
    {
        get => _rects;
        set => _rects = value ?? [];
    }

    public void OnSpawned()
    {
        foreach (var r in _rects)
        {
            if (r == null || r.IsDestroyed) continue;
            r.SizeDelta = new Vector2(5, 0);
            r.AnchoredPosition = Vector2.Zero;
        }
        foreach (var r in _rects)
        {
            if (r == null || r.IsDestroyed) continue;
            Tween.Sequence().SetId(this).SetTarget(r)
                .Insert(0, r.SizeTo(new Vector2(5, 100), 0.5f))
                .Insert(0.3f, r.AnchorMoveYTo(200, 0.5f))
                .Insert(0.5f, r.SizeTo(new Vector2(5, 0), 0.5f));
        }
    }

    public void OnDespawned() => Tween.Kill(this);

}
