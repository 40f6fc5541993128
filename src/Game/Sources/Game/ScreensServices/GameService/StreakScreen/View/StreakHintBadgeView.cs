using System.Globalization;

/// <summary>The streak screen's hint badge: the player's balance, whatever level was played last.</summary>
public sealed class StreakHintBadgeView : Behaviour
{
    // Set on the template.
    public GameObject? _countObject;
    public Label? _countText;

    public void UpdateState()
    {
        if (IsDestroyed || !C.Game.hasServices) return;
        var count = C.Services.ProgressService.HintsCount;
        _countObject?.SetActive(count > 0);
        if (_countText != null) _countText.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
