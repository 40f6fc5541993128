/// <summary>A labelled toggle with a lock: locked from outside until a level, with a message and an unlock effect.</summary>
public class ToggleWithTextLockedView : ToggleWithTextView
{
    public const string MessageFormat = "Autosticking pieces unlocks at level {0}";
    public const float UnlockDelay = 1, UnlockDuration = 0.3f, UnlockRise = 100;

    // Set on the template.
    public LockedMessageView? _lockedMessage;
    public RectTransform? _lockTransform;

    /// <summary>
    /// Set only by Init; it adds to the base lock and doesn't replace it.
    /// </summary>
    public bool _isLockedOutside;
    public string _message = "";

    public void Init(bool isLocked, int lockedLevel, bool withUnlockAnimation)
    {
        _isLockedOutside = isLocked;
        _message = string.Format(MessageFormat, lockedLevel);
        // On the showing that unlocks, isLocked is already false, yet the lock must still be
        // visible for the effect to lift it away.
        _lockTransform?.GameObject.SetActive(isLocked || withUnlockAnimation);
        if (withUnlockAnimation) ShowUnlockEffect();
    }

    public override bool IsLocked() => base.IsLocked() || _isLockedOutside;

    /// <summary>
    /// A tap on the locked toggle explains the lock with the text Init prepared, such as
    /// "Autosticking pieces unlocks at level 5" for lockedLevel 5.
    /// </summary>
    protected override void OnPointerUpWhenLocked()
    {
        base.OnPointerUpWhenLocked();
        _lockedMessage?.Show(_message);
    }

    public void ShowUnlockEffect()
    {
        // Both sequences below carry this GameObject as their id, so a repeated call stops a
        // running effect before starting another.
        Tween.Kill(GameObject);
        var lockRect = _lockTransform;
        Tween.Sequence().SetId(GameObject)
            .AppendInterval(UnlockDelay)
            .AppendCallback(() =>
            {
                if (_toggleTopRect is { } top)
                {
                    var p = top.Position;
                    ParticleRunner.PlayInWorld(new Vector2(p.X, p.Y));
                }
                // The callback runs only after UnlockDelay, and the lock may have been destroyed
                // by then.
                if (lockRect == null || lockRect.IsDestroyed) return;
                var group = lockRect.GameObject.GetComponent<CanvasGroup>() ?? lockRect.GameObject.AddComponent<CanvasGroup>();
                // The lock rises by 100 while it fades, both over 0.3, so it is gone 1.3 after the
                // call and is then switched off.
                var to = lockRect.AnchoredPosition + new Vector2(0, UnlockRise);
                Tween.Sequence().SetId(GameObject)
                    .Append(lockRect.AnchorMoveTo(to, UnlockDuration))
                    .Join(group.FadeTo(0, UnlockDuration))
                    .AppendCallback(() => lockRect.GameObject.SetActive(false));
            });
    }
}
