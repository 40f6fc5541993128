/// <summary>
/// Keeps copies of the shown x-ray lines under the line camera and has the camera draw them into
/// the texture that the drag-piece material reads, so a lifted piece shows the lines under it.
/// </summary>
public sealed class RendererTransparentLines : Behaviour
{
    /// <summary>
    /// 512 by 640 has the same 4:5 proportion as the 2000 by 2500 picture, so changing one size
    /// alone would stretch the lines.
    /// </summary>
    public const int TextureWidth = 512;
    public const int TextureHeight = 640;
    /// <summary>The picture's authored size in picture units.</summary>
    public const float PictureWidth = 2000;
    public const float PictureHeight = 2500;

    public LineCamera? _lineRendererCamera;
    public RectTransform? _lineRendererContainer;

    /// <summary>
    /// Keyed by the line's own image, with its copy under the line camera as the value; this is how
    /// a hidden line finds the copy to switch off.
    /// </summary>
    private Dictionary<Image, Image> _lineRendererPairs = new();
    private Action<LineCamera> _onEndCameraRendering;
    private GroupChanged<GameEntity> _onLineShowed;
    private GroupChanged<GameEntity> _onLineHided;
    private IGroup<GameEntity>? _lineShowedGroup;
    /// <summary>
    /// True while _onEndCameraRendering is on the static camera event. It prevents a double
    /// subscription and tells UnInit whether there is one to remove.
    /// </summary>
    private bool _listensToCamera;
    // What the texture's mapping was worked out for: the board moves under the lines when the banner
    // comes or goes, and the window can be resized.
    private (float cameraY, float canvasHeight, Vector2 screen, float pixelsPerWorld) _mappedFor;

    /// <summary>
    /// The delegates are stored once so that the later removals pass the same instances that were
    /// added.
    /// </summary>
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

    /// <summary>
    /// Recalculates the mapping and redraws only when a value it depends on has changed. With no
    /// pairs the check is skipped, and a change made meanwhile is picked up once a pair exists,
    /// since _mappedFor still holds the old key.
    /// </summary>
    protected override void Update()
    {
        if (_lineRendererCamera == null || _lineRendererPairs.Count == 0) return;
        if (MappingKey() == _mappedFor) return;
        InitializeTexture();
        UpdateLineRenderer();
    }

    /// <summary>
    /// Must cover the changing inputs InitializeTexture reads: an input left out here would not
    /// trigger a remap when it changes. Missing services, camera or loop give fallback values
    /// instead of failing.
    /// </summary>
    private (float, float, Vector2, float) MappingKey()
    {
        var loop = EngineLoop.Current;
        var links = C.Game.hasServices ? C.Services.MainSceneLinksService : null;
        var canvasHeight = links?.uiCanvas is { } canvas ? canvas.Transform.Size.Y : Units.CanvasHeight;
        return (_lineRendererCamera?.WorldY ?? 0, canvasHeight, loop?.Camera.ScreenSize ?? default, loop?.Camera.PixelsPerWorldUnit ?? 0);
    }

    public Vector2 ResultTextureTiling { get; private set; }
    public Vector2 ResultOffset { get; private set; }
    public IReadOnlyDictionary<Image, Image> Pairs => _lineRendererPairs;

    /// <summary>
    /// Removing the handlers before adding them lets Init be called repeatedly without a shown line
    /// being copied twice; removing an absent handler does nothing.
    /// </summary>
    public void Init()
    {
        InitializeTexture();
        _lineShowedGroup ??= Contexts.sharedInstance.game.GetGroup(GameMatcher.LineShowed);
        _lineShowedGroup.OnEntityAdded -= _onLineShowed;
        _lineShowedGroup.OnEntityRemoved -= _onLineHided;
        _lineShowedGroup.OnEntityAdded += _onLineShowed;
        _lineShowedGroup.OnEntityRemoved += _onLineHided;
    }

    /// <summary>
    /// Runs from both the page's OnDestroyed and this component's OnDestroy, so it has to tolerate
    /// a second call.
    /// </summary>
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

    /// <summary>
    /// Does nothing without an engine loop or camera. It may run again at any time: the mapping is
    /// recalculated, while the render target and material are created only if missing.
    /// </summary>
    public void InitializeTexture()
    {
        var loop = EngineLoop.Current;
        var camera = _lineRendererCamera;
        if (loop == null || camera == null) return;
        _mappedFor = MappingKey();
        var links = C.Game.hasServices ? C.Services.MainSceneLinksService : null;
        var canvasHeight = links?.uiCanvas is { } canvas ? canvas.Transform.Size.Y : Units.CanvasHeight;
        var scale = C.Config.levelConfig.levelObjectScale;
        // Half the main view's height in world units: the engine's canvas-to-world ratio, nothing else.
        var ortho = Units.CanvasHeight / Units.CanvasPerWorld / 2;
        // With illustrative values canvasHeight 2500, scale 0.5 and ortho 5: a = 2500 / (0.5 *
        // 2500) = 2, b = 2 / 10 = 0.2, the tiling is (0.25, 0.2) and the orthographic size is 5 /
        // 2 = 2.5. Tiling Y times that size is 0.5 whatever the inputs, so half the camera's view
        // spans half the texture.
        var a = canvasHeight / (scale * PictureHeight);
        var b = a / (2 * ortho);
        var y = camera.WorldY;
        ResultTextureTiling = new Vector2(b * PictureHeight / PictureWidth, b);
        // Makes the camera's own height land on the texture's middle: with b = 0.2 and y = 1 the
        // offset is 0.3, and 0.2 * 1 + 0.3 = 0.5.
        ResultOffset = new Vector2(0.5f, 0.5f - b * y);
        Log.Debug($"linescale resultTextureTiling {ResultTextureTiling}");
        Log.Debug($"linescale resultOffset {ResultOffset}");
        camera.orthographicSize = ortho / a;
        camera.content = _lineRendererContainer;
        camera.target ??= loop.Renderer.CreateRenderTexture(TextureWidth, TextureHeight);

        var ui = C.Config.uiConfig;
        // The material is kept in the shared UI config and reused. If none can be made the method
        // ends here, with the camera already set up.
        ui.dragPieceMaterial ??= DragPieceMaterial.Create(loop.Renderer);
        if (ui.dragPieceMaterial is not { } material) return;
        material.SetTexture(DragPieceMaterial.LineTexture, camera.target.Texture);
        material.SetFloat(DragPieceMaterial.LineScaleX, ResultTextureTiling.X);
        material.SetFloat(DragPieceMaterial.LineScaleY, ResultTextureTiling.Y);
        material.SetFloat(DragPieceMaterial.LineOffsetX, ResultOffset.X);
        material.SetFloat(DragPieceMaterial.LineOffsetY, ResultOffset.Y);
        // The shader works in GL window pixels, y up.
        var view = loop.Camera;
        material.SetFloat(DragPieceMaterial.ScreenCentreX, view.Viewport.Center.X);
        // Flips the centre from y down to y up: on a screen 1000 high, a centre at 400 becomes
        // 600.
        material.SetFloat(DragPieceMaterial.ScreenCentreY, view.ScreenSize.Y - view.Viewport.Center.Y);
        material.SetFloat(DragPieceMaterial.PixelsPerWorld, view.PixelsPerWorldUnit);
    }

    /// <summary>Forgets the copies' pairing; the copies themselves stay.</summary>
    public void Clear() => _lineRendererPairs.Clear();

    /// <summary>
    /// Draws one picture on request: the camera is switched on, rendered, and switched off again by
    /// OnEndCameraRendering. The subscription precedes Render so that an end event raised during
    /// the call is not missed.
    /// </summary>
    public void UpdateLineRenderer()
    {
        var camera = _lineRendererCamera;
        var loop = EngineLoop.Current;
        if (camera == null || loop == null) return;
        camera.isActive = true;
        if (!_listensToCamera)
        {
            LineCamera.EndCameraRendering += _onEndCameraRendering;
            _listensToCamera = true;
        }
        camera.Render(loop.Renderer);
        // A camera without a target never renders, so the one-time callback would never come.
        if (camera.target == null) OnEndCameraRendering(camera);
    }

    private void OnEndCameraRendering(LineCamera camera)
    {
        // The event is static and shared by the line cameras, so another camera's end must not
        // switch this one off.
        if (camera != _lineRendererCamera) return;
        Log.Debug($"Camera callback: Camera name is {camera.cameraName}");
        LineCamera.EndCameraRendering -= _onEndCameraRendering;
        _listensToCamera = false;
        camera.isActive = false;
    }

    public void OnLineShowed(GameEntity line)
    {
        if (!line.isEnabled || !C.Game.hasLevel || !C.Game.level.desc.IsXRayLine(line)) return;
        InstantiateTransparentLines(line);
    }

    /// <summary>
    /// Needs no x-ray check, since a line without a pair is ignored by HideRendererLine. The copy
    /// is only switched off here; redrawing is left to UpdateLineRenderer.
    /// </summary>
    public void OnLineHided(GameEntity line)
    {
        if (!line.hasInstance || line.instance.value.IsDestroyed) return;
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

    /// <summary>
    /// Returns null without a container, and then no pair is recorded. Anchors and pivot are set
    /// before the anchored position, which is measured against them. The copy takes no raycasts, so
    /// it cannot catch input meant for the line.
    /// </summary>
    public Image? InstantianteLineForCameraRendering(Image line)
    {
        if (_lineRendererContainer == null) return null;
        var source = line.Transform;
        var obj = new GameObject(line.GameObject.Name);
        var copy = obj.AddComponent<Image>();
        copy.Sprite = line.Sprite;
        copy.RaycastTarget = false;
        obj.Transform.SetParent(_lineRendererContainer, false);
        // The container matches the lines' own parent, so the line's anchoring puts the copy on the line.
        obj.Transform.AnchorMin = source.AnchorMin;
        obj.Transform.AnchorMax = source.AnchorMax;
        obj.Transform.Pivot = source.Pivot;
        obj.Transform.AnchoredPosition = source.AnchoredPosition;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.SizeDelta = source.SizeDelta;
        return copy;
    }

    public void HideRendererLine(Image line)
    {
        if (_lineRendererPairs.TryGetValue(line, out var copy) && !copy.IsDestroyed) copy.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        UnInit();
        // The target is disposed and then cleared, so the camera is not left holding a dead
        // texture that the ??= in InitializeTexture would keep.
        _lineRendererCamera?.target?.Dispose();
        if (_lineRendererCamera != null) _lineRendererCamera.target = null;
    }
}
