/// <summary>The view of a board piece.</summary>
public class PieceView : CanvasView
{
    public void ForceActivate() => GameObject.SetActive(true);
}
