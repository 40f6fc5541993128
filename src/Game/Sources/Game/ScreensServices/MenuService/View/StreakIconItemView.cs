/// <summary>A tile's streak badge: the fire of the level's streak group and the days that group asks for.</summary>
public sealed class StreakIconItemView : Behaviour
{
    // Set on the template.
    public Label? _countText;
    public Image? _fireImage;

    public void Init(GameEntity entity)
    {
        if (entity is not { isEnabled: true, hasLevelDesc: true }) return;
        var group = entity.levelDesc.value.StreakGroup;
        if (_fireImage != null) _fireImage.Sprite = StreakLook.Sprite(group);
        if (_countText == null) return;
        _countText.Text = StreakLook.Days(group).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _countText.Color = StreakLook.Dark(group);
    }
}
