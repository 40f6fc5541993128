/// <summary>
/// The places of the game screen a level is built into: the container of the level object and the
/// deck's scroll view. The game screen's view provides them; the level controller finds it on the
/// screen's instance.
/// </summary>
public interface ILevelScreenView
{
    RectTransform LevelContainer { get; }
    ScrollRect ScrollRect { get; }
    RectTransform ScrollContainer { get; }
}
