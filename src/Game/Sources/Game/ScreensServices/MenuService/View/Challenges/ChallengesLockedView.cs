/*
 * Fills the locked face of the challenge tab once, when the view is linked, from the entity's
 * challenge meta. The container is hidden first and comes back only if linking succeeded, the meta
 * is present and the mode is not yet activated.
 */
using System.Globalization;

/// <summary>The challenge tab while the mode is locked: the gallery progress towards the unlocking level.</summary>
public sealed class ChallengesLockedView : EntityView
{
    // Set on the template.
    public ProgressSlider? _progressSlider;
    public Label? _progressSliderText;
    public Label? _textDescription;

    protected override void OnLinked(bool success)
    {
        _viewContainer?.SetActive(false);
        if (!success || _entity is not { hasChallengeMeta: true } entity) return;
        var m = entity.challengeMeta;
        Log.Debug($"[Challenges] galleryLevel: {m.galleryLevel}");
        if (m.IsActivated()) return;
        _viewContainer?.SetActive(true);
        if (_progressSliderText != null)
            _progressSliderText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m.galleryLevel, m.levelToUnlock);
        // Divides as float, so level 3 of 12 gives 0.25; an unlock level of 0 or less gives a full
        // bar instead of a division by zero.
        if (_progressSlider != null) _progressSlider.Value = m.levelToUnlock > 0 ? (float)m.galleryLevel / m.levelToUnlock : 1;
        if (_textDescription != null) _textDescription.Text = ChallengeFormat.Apply(_textDescription.Text, m.levelToUnlock);
    }
}
