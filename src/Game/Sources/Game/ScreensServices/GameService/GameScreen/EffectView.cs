/// <summary>A one-shot effect: its particles and its default clip.</summary>
public sealed class EffectView : Behaviour
{
    // Set on the template.
    public ParticleSystem? _particle;
    public ClipPlayer? _animation;
    public string _defaultClip = "Play";

    public void Play()
    {
        _particle?.Play();
        _animation?.Play(_defaultClip);
    }
}

/// <summary>Small lights that rise from a rect, fly to a target and end with the view's clip.</summary>
public sealed class FlyingEffectView : Behaviour
{
    public ClipPlayer? _animation;
    public string _defaultClip = "Play";

    public void PlayFromTo(RectTransform from, RectTransform to, Action? callback)
    {
        var pool = C.Services.MainSceneLinksService.flyingSmallLightsPool;
        if (pool == null)
        {
            Log.Warning("[FlyingEffectView] no flying lights pool; only the end is played");
            _animation?.Play(_defaultClip);
            callback?.Invoke();
            return;
        }
        var lights = pool.Get();
        lights.Transform.SetParent(Transform, false);
        lights.Transform.Position = from.Position;
        lights.SetActive(true);
        if (lights.GetComponentInChildren<ParticleSystem>() is { } particles)
        {
            // The burst spreads over the rect it rises from.
            var r = from.Rect;
            particles.ShapeRadius = MathF.Max(r.Width, r.Height) / 2;
            particles.Play();
        }
        Tween.Sequence()
            .AppendInterval(0.8f)
            .Append(lights.Transform.MoveTo(to.Position, 0.2f).SetEase(Ease.InQuad))
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                _animation?.Play(_defaultClip);
                callback?.Invoke();
            })
            .AppendInterval(0.5f)
            .AppendCallback(() => pool.Release(lights))
            .SetId(GameObject)
            .SetTarget(GameObject);
    }

    protected override void OnDestroy() => Tween.Kill(GameObject);
}
