/// <summary>An outline line that fades its image in and out.</summary>
public class ShowHideLineView : HideView
{
    protected override void Awake()
    {
        // Keeps an image that is already set; otherwise the search includes inactive children.
        _image ??= GameObject.GetComponentInChildren<Image>(true);
    }

    public override void OnShow(bool isForce)
    {
        Log.Info($"ShowHideLineView OnShow {isForce}");
        // Ends a fade-out still in progress, whose final callback would otherwise switch off the
        // line just shown.
        Tween.Kill(this);
        GameObject.SetActive(true);
        if (_image == null) return;
        if (isForce)
        {
            _image.Alpha = 1;
            return;
        }
        _image.Alpha = 0;
        Tween.Sequence().Append(_image.FadeTo(1, _duration)).SetId(this);
    }

    public override void OnHide(bool isForce)
    {
        Log.Info($"ShowHideLineView OnHide {isForce}");
        Tween.Kill(this);
        // Without an image there is nothing to fade, so the line goes off at once, as in a forced
        // hide.
        if (isForce || _image == null)
        {
            GameObject.SetActive(false);
            return;
        }
        // The object stays active until the fade ends, since switching it off earlier would cut
        // the fade short.
        Tween.Sequence()
            .Append(_image.FadeTo(0, _duration))
            .AppendCallback(() => GameObject.SetActive(false))
            .SetId(this);
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
