/// <summary>A highlight like the tab bar's; the screen tabs never move it.</summary>
public class ScreenTabSelectionView : TabSelectionView
{
}
