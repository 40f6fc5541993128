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
            if (_root == null || _root.IsDestroyed)
            {
                var obj = new GameObject("effector_root");
                obj.Transform.SetParent(Transform, false);
                obj.Transform.LocalScale = Vector3.One;
                obj.Transform.LocalPosition = Vector3.Zero;
                _root = obj.Transform;
            }
            return _root;
        }
    }

    public RectTransform? EffectorContainer => _root;

    public RectTransform RectTransform => Transform;

    /// <summary>The nearest canvas above the effector (its own object is not searched).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasLooked)
            {
                _canvas = GameObject.Parent?.GetComponentInParent<Canvas>();
                _canvasLooked = true;
            }
            return _canvas;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        _canvas = null;
        _canvasLooked = false;
    }
}
