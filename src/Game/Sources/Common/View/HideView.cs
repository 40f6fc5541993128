/// <summary>Hides or shows its object, fading its canvas group unless forced.</summary>
public class HideView : Behaviour
{
    // Set on the template.
    public Image? _image;
    /// <summary>
    /// Looked up on the same object at first use when the template leaves it unset.
    /// </summary>
    public CanvasGroup? _canvasGroup;
    public float _duration = 2;

    public virtual void OnHide(bool isForce)
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        // Stops a running fade of either direction, since both use this view as their id.
        Tween.Kill(this);
        Log.Debug($"OnHide {Name} isForce:{isForce}");
        if (isForce)
        {
            Log.Debug("Hide");
            GameObject.SetActive(false);
            if (_canvasGroup != null) _canvasGroup.Alpha = 0;
            return;
        }
        // Without a canvas group there is nothing to fade, and an unforced hide leaves the object
        // active.
        if (_canvasGroup == null) return;
        Tween.Sequence()
            .Append(_canvasGroup.FadeTo(0, _duration))
            .AppendCallback(() =>
            {
                Log.Debug("Hide");
                // The object is switched off only once the fade has ended, so it stays visible
                // while fading.
                GameObject.SetActive(false);
            })
            .SetId(this);
    }

    public virtual void OnShow(bool isForce)
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        // A hide still fading must be stopped here, or its callback would switch the object off
        // after it was shown.
        Tween.Kill(this);
        Log.Debug("Show");
        // Activation comes before the canvas group check, so an object without one is still shown,
        // just without a fade.
        GameObject.SetActive(true);
        Log.Debug($"OnShow {Name} isForce:{isForce}");
        if (_canvasGroup == null) return;
        if (isForce)
        {
            _canvasGroup.Alpha = 1;
            return;
        }
        // The fade in starts from 0 even when it interrupts a hide: a view caught at alpha 0.4
        // drops to 0 and then rises to 1.
        _canvasGroup.Alpha = 0;
        Tween.Sequence().Append(_canvasGroup.FadeTo(1, _duration)).SetId(this);
    }
}
