/// <summary>On the level's picture root: the layers' shared rect space and the holder of authoring objects.</summary>
public sealed class LevelEffector : Behaviour
{
    private RectTransform? _root;
    private Canvas? _canvas;
    private bool _canvasLooked;

    public RectTransform Root
    {
        get
        {
            if (_root == null || _root.isDestroyed)
            {
                var obj = new GameObject("effector_root");
                obj.transform.SetParent(transform, false);
                obj.transform.localScale = Vector3.One;
                obj.transform.localPosition = Vector3.Zero;
                _root = obj.transform;
            }
            return _root;
        }
    }

    public RectTransform? EffectorContainer => _root;

    public RectTransform RectTransform => transform;

    /// <summary>The nearest canvas above the effector (its own object is not searched).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasLooked)
            {
                _canvas = gameObject.parent?.GetComponentInParent<Canvas>();
                _canvasLooked = true;
            }
            return _canvas;
        }
    }

    /// <summary>Binds an existing "effector_root" child (read from a bundle) as the root.</summary>
    public void BindRoot(RectTransform root) => _root = root;

    protected override void OnCloned(CloneMap map)
    {
        _canvas = null;
        _canvasLooked = false;
    }
}
