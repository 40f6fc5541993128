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
        if (_fireImage != null) _fireImage.sprite = StreakLook.Sprite(group);
        if (_countText == null) return;
        _countText.text = StreakLook.Days(group).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _countText.color = StreakLook.Dark(group);
    }
}
