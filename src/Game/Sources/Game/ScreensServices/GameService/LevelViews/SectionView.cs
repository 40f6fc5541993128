/// <summary>The view of a section of the picture.</summary>
public class SectionView : CanvasView
{
}
