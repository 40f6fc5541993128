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
        lights.transform.SetParent(transform, false);
        lights.transform.position = from.position;
        lights.SetActive(true);
        if (lights.GetComponentInChildren<ParticleSystem>() is { } particles)
        {
            // The burst spreads over the rect it rises from.
            var r = from.rect;
            particles.shapeRadius = MathF.Max(r.width, r.height) / 2;
            particles.Play();
        }
        Tween.Sequence()
            .AppendInterval(0.8f)
            .Append(lights.transform.MoveTo(to.position, 0.2f).SetEase(Ease.InQuad))
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                _animation?.Play(_defaultClip);
                callback?.Invoke();
            })
            .AppendInterval(0.5f)
            .AppendCallback(() => pool.Release(lights))
            .SetId(gameObject)
            .SetTarget(gameObject);
    }

    protected override void OnDestroy() => Tween.Kill(gameObject);
}
