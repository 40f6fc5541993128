/// <summary>
/// A screen with an opening clip played when it shows and a closing clip played when it itself
/// hides; what a screen adds to either runs before its clip. The tweens it starts with itself as
/// id stop when it hides or goes.
/// </summary>
public abstract class AnimatedScreenView(string openClip = "Open", string hideClip = "Hide") : ScreenView
{
    // Set on the template.
    public ClipPlayer? _animation;

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        _animation?.Play(openClip);
    }

    public override void OnHideScreen(GameEntity entity)
    {
        // Several screens of one state may be alive while one fades; each answers only its own hide.
        if (!ReferenceEquals(entity, Entity)) return;
        Tween.Kill(this);
        OnHideOwn();
        _animation?.Play(hideClip);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        base.OnDestroy();
    }

    /// <summary>Work of this screen's own hide, before its closing clip starts.</summary>
    protected virtual void OnHideOwn()
    {
    }
}
