/// <summary>
/// Keeps copies of the shown x-ray lines under the line camera and has the camera draw them into
/// the texture that the drag-piece material reads, so a lifted piece shows the lines under it.
/// </summary>
public sealed class RendererTransparentLines : Behaviour
{
    public const int TextureWidth = 512;
    public const int TextureHeight = 640;
    /// <summary>The picture's authored size in picture units.</summary>
    public const float PictureWidth = 2000;
    public const float PictureHeight = 2500;

    public LineCamera? _lineRendererCamera;
    public RectTransform? _lineRendererContainer;

    private Dictionary<Image, Image> _lineRendererPairs = new();
    private Action<LineCamera> _onEndCameraRendering;
    private GroupChanged<GameEntity> _onLineShowed;
    private GroupChanged<GameEntity> _onLineHided;
    private IGroup<GameEntity>? _lineShowedGroup;
    private bool _listensToCamera;
    // What the texture's mapping was worked out for: the board moves under the lines when the banner
    // comes or goes, and the window can be resized.
    private (float cameraY, float canvasHeight, Vector2 screen, float pixelsPerWorld) _mappedFor;

    public RendererTransparentLines()
    {
        _onEndCameraRendering = OnEndCameraRendering;
        _onLineShowed = (_, entity, _, _) => OnLineShowed(entity);
        _onLineHided = (_, entity, _, _) => OnLineHided(entity);
    }

    // A copy keeps its own pairs and listens for itself (its callbacks are bound to it by the copy).
    protected override void OnCloned(CloneMap map)
    {
        _lineRendererPairs = new Dictionary<Image, Image>();
        _lineShowedGroup = null;
        _listensToCamera = false;
        _mappedFor = default;
    }

    protected override void Update()
    {
        if (_lineRendererCamera == null || _lineRendererPairs.Count == 0) return;
        if (MappingKey() == _mappedFor) return;
        InitializeTexture();
        UpdateLineRenderer();
    }

    private (float, float, Vector2, float) MappingKey()
    {
        var loop = EngineLoop.current;
        var links = C.Game.hasServices ? C.Services.MainSceneLinksService : null;
        var canvasHeight = links?.uiCanvas is { } canvas ? canvas.transform.size.Y : Units.CanvasHeight;
        return (_lineRendererCamera?.worldY ?? 0, canvasHeight, loop?.camera.screenSize ?? default, loop?.camera.pixelsPerWorldUnit ?? 0);
    }

    public Vector2 resultTextureTiling { get; private set; }
    public Vector2 resultOffset { get; private set; }
    public IReadOnlyDictionary<Image, Image> pairs => _lineRendererPairs;

    public void Init()
    {
        InitializeTexture();
        _lineShowedGroup ??= Contexts.sharedInstance.game.GetGroup(GameMatcher.LineShowed);
        _lineShowedGroup.OnEntityAdded -= _onLineShowed;
        _lineShowedGroup.OnEntityRemoved -= _onLineHided;
        _lineShowedGroup.OnEntityAdded += _onLineShowed;
        _lineShowedGroup.OnEntityRemoved += _onLineHided;
    }

    public void UnInit()
    {
        if (_lineShowedGroup != null)
        {
            _lineShowedGroup.OnEntityAdded -= _onLineShowed;
            _lineShowedGroup.OnEntityRemoved -= _onLineHided;
        }
        if (_listensToCamera) LineCamera.EndCameraRendering -= _onEndCameraRendering;
        _listensToCamera = false;
    }

    public void InitializeTexture()
    {
        var loop = EngineLoop.current;
        var camera = _lineRendererCamera;
        if (loop == null || camera == null) return;
        _mappedFor = MappingKey();
        var links = C.Game.hasServices ? C.Services.MainSceneLinksService : null;
        var canvasHeight = links?.uiCanvas is { } canvas ? canvas.transform.size.Y : Units.CanvasHeight;
        var scale = C.Config.levelConfig.levelObjectScale;
        // Half the main view's height in world units: the engine's canvas-to-world ratio, nothing else.
        var ortho = Units.CanvasHeight / Units.CanvasPerWorld / 2;
        var a = canvasHeight / (scale * PictureHeight);
        var b = a / (2 * ortho);
        var y = camera.worldY;
        resultTextureTiling = new Vector2(b * PictureHeight / PictureWidth, b);
        resultOffset = new Vector2(0.5f, 0.5f - b * y);
        Log.Debug("linescale resultTextureTiling " + resultTextureTiling);
        Log.Debug("linescale resultOffset " + resultOffset);
        camera.orthographicSize = ortho / a;
        camera.content = _lineRendererContainer;
        camera.target ??= loop.renderer.CreateRenderTexture(TextureWidth, TextureHeight);

        var ui = C.Config.uiConfig;
        ui.dragPieceMaterial ??= DragPieceMaterial.Create(loop.renderer);
        if (ui.dragPieceMaterial is not { } material) return;
        material.SetTexture(DragPieceMaterial.LineTexture, camera.target.texture);
        material.SetFloat(DragPieceMaterial.LineScaleX, resultTextureTiling.X);
        material.SetFloat(DragPieceMaterial.LineScaleY, resultTextureTiling.Y);
        material.SetFloat(DragPieceMaterial.LineOffsetX, resultOffset.X);
        material.SetFloat(DragPieceMaterial.LineOffsetY, resultOffset.Y);
        // The shader works in GL window pixels, y up.
        var view = loop.camera;
        material.SetFloat(DragPieceMaterial.ScreenCentreX, view.viewport.center.X);
        material.SetFloat(DragPieceMaterial.ScreenCentreY, view.screenSize.Y - view.viewport.center.Y);
        material.SetFloat(DragPieceMaterial.PixelsPerWorld, view.pixelsPerWorldUnit);
    }

    /// <summary>Forgets the copies' pairing; the copies themselves stay.</summary>
    public void Clear() => _lineRendererPairs.Clear();

    public void UpdateLineRenderer()
    {
        var camera = _lineRendererCamera;
        var loop = EngineLoop.current;
        if (camera == null || loop == null) return;
        camera.isActive = true;
        if (!_listensToCamera)
        {
            LineCamera.EndCameraRendering += _onEndCameraRendering;
            _listensToCamera = true;
        }
        camera.Render(loop.renderer);
        // A camera without a target never renders, so the one-time callback would never come.
        if (camera.target == null) OnEndCameraRendering(camera);
    }

    private void OnEndCameraRendering(LineCamera camera)
    {
        if (camera != _lineRendererCamera) return;
        Log.Debug("Camera callback: Camera name is " + camera.cameraName);
        LineCamera.EndCameraRendering -= _onEndCameraRendering;
        _listensToCamera = false;
        camera.isActive = false;
    }

    public void OnLineShowed(GameEntity line)
    {
        if (!line.isEnabled || !C.Game.hasLevel || !C.Game.level.desc.IsXRayLine(line)) return;
        InstantiateTransparentLines(line);
    }

    public void OnLineHided(GameEntity line)
    {
        if (!line.hasInstance || line.instance.value.isDestroyed) return;
        if (line.instance.value.GetComponent<Image>() is { } image) HideRendererLine(image);
    }

    public void InstantiateTransparentLines(GameEntity line)
    {
        if (!line.hasInstance) return;
        var image = line.instance.value.GetComponent<Image>();
        if (image == null) return;
        var copy = InstantianteLineForCameraRendering(image);
        if (copy != null) _lineRendererPairs[image] = copy;
    }

    public Image? InstantianteLineForCameraRendering(Image line)
    {
        if (_lineRendererContainer == null) return null;
        var source = line.rectTransform;
        var obj = new GameObject(line.gameObject.name);
        var copy = obj.AddComponent<Image>();
        copy.sprite = line.sprite;
        copy.raycastTarget = false;
        obj.transform.SetParent(_lineRendererContainer, false);
        // The container matches the lines' own parent, so the line's anchoring puts the copy on the line.
        obj.transform.anchorMin = source.anchorMin;
        obj.transform.anchorMax = source.anchorMax;
        obj.transform.pivot = source.pivot;
        obj.transform.anchoredPosition = source.anchoredPosition;
        obj.transform.localScale = Vector3.One;
        obj.transform.sizeDelta = source.sizeDelta;
        return copy;
    }

    public void HideRendererLine(Image line)
    {
        if (_lineRendererPairs.TryGetValue(line, out var copy) && !copy.isDestroyed) copy.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        UnInit();
        _lineRendererCamera?.target?.Dispose();
        if (_lineRendererCamera != null) _lineRendererCamera.target = null;
    }
}
