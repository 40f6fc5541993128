/// <summary>
/// The lit outline of the new-element dialog: a private copy of the light-line material whose
/// line texture "_LineTex" is scaled and offset so its lines fall on the linked image, whatever
/// the window's size.
/// </summary>
public sealed class PieceLightTutorial : Behaviour
{
    public const string LineTexture = DragPieceMaterial.LineTexture;

    // Set on the template.
    public Image? _linkedImage;
    public Image? _currentImage;
    public ITexture? _lineMapTexture;
    /// <summary>The line texture's width when no texture is bound.</summary>
    public float _lineMapWidth = 2048;

    private RectTransform? _linkedRect;
    private Material? _uiMaterial;
    private Canvas? _canvas;

    public Material? UiMaterial => _uiMaterial;

    public void Initialize(Canvas? rootCanvas)
    {
        _canvas = rootCanvas;
        _linkedRect = _linkedImage?.Transform;
        var source = _currentImage?.Material;
        _uiMaterial = source?.Copy() ?? LightLineMaterial.Create() ?? new Material(null, "light_line");
        if (_currentImage != null) _currentImage.Material = _uiMaterial;
        var (sx, sy) = CalculateTiling();
        var (ox, oy) = CalculateOffset();
        _uiMaterial.SetFloat(DragPieceMaterial.LineScaleX, sx);
        _uiMaterial.SetFloat(DragPieceMaterial.LineScaleY, sy);
        _uiMaterial.SetFloat(DragPieceMaterial.LineOffsetX, ox);
        _uiMaterial.SetFloat(DragPieceMaterial.LineOffsetY, oy);
        if (_lineMapTexture != null) _uiMaterial.SetTexture(LineTexture, _lineMapTexture);
    }

    public (float x, float y) CalculateTiling()
    {
        var (rx, ry) = (Units.CanvasWidth, Units.CanvasHeight);
        var h = CanvasHeight;
        var textureWidth = _lineMapTexture?.Width ?? _lineMapWidth;
        var w = _linkedRect?.Rect.Width ?? 0;
        if (w <= 0) return (1, 1);
        var k = rx / ry * (h / ry) * (textureWidth / w);
        return (k, k);
    }

    public (float x, float y) CalculateOffset()
    {
        var (rx, ry) = (Units.CanvasWidth, Units.CanvasHeight);
        var c = rx / ry * (CanvasHeight / ry) * 0.5f;
        var p = _linkedRect?.Position ?? Vector3.Zero;
        return (0.5f - c * p.X, 0.5f - c * p.Y);
    }

    private float CanvasHeight => _canvas?.Transform.Rect.Height is > 0 and var h ? h : Units.CanvasHeight;
}
