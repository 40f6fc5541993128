/// <summary>References to objects of the scene; set when the scene is built and only read by code.</summary>
public sealed class MainSceneLinksService : Behaviour
{
    public RectTransform? testLevelContainer;
    public Canvas? uiCanvas;
    public Camera? mainCamera;
    public RectTransform screensContainer = null!;
    public GameObject? menuItemPrefab;
    public ObjectPool<GameObject>? flyingSmallLightsPool;
}
