/// <summary>The view of a board piece.</summary>
public class PieceView : CanvasView
{
    public void ForceActivate() => gameObject.SetActive(true);
}
