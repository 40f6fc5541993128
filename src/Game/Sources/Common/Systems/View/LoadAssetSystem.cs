/// <summary>Loads an entity's template by resource name and instantiates it under the entity's parent.</summary>
public sealed class LoadAssetSystem : ReactiveSystem<GameEntity>
{
    /// <summary>
    /// Parent for loaded objects whose entity has no parent of its own.
    /// </summary>
    private readonly GameObject _views;

    public LoadAssetSystem(Contexts contexts) : base(contexts.game)
    {
        _views = new GameObject("Views");
        EngineLoop.Current?.Scene.Add(_views);
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Asset.Added());

    /// <summary>
    /// An entity that already has a view is not loaded again.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasAsset && !entity.hasView;

    protected override void Execute(List<GameEntity> entities)
    {
        Log.Debug("Execute");
        var resources = EngineLoop.Current!.Resources;
        foreach (var e in entities)
        {
            var assetName = e.asset.assetName;
            Log.Debug($"InstantiateView {assetName}");
            // The rest happens in OnLoaded when the template arrives, so the entity can change or
            // be destroyed in between.
            resources.LoadAsync<GameObject>(assetName, template => OnLoaded(e, assetName, template));
        }
    }

    private void OnLoaded(GameEntity e, string assetName, GameObject? template)
    {
        // The entity may have been destroyed while its asset was loading; no object is made for it
        // then.
        if (!e.isEnabled) return;
        if (template == null)
        {
            Log.Error($"Asset is null {assetName}");
            return;
        }
        // The parent is read now, not at request time, so one given during the load is used.
        var parent = e.hasParent ? e.parent.value : _views.Transform;
        var obj = GameObject.Instantiate(template, parent);
        // A view component set on the template is preferred; a plain View is added only when there
        // is none.
        var view = obj.GetComponent<IView>() ?? obj.AddComponent<View>();
        // The view goes on before the instance: InstantiateSystem reacts to an added instance and
        // would copy the object again if the entity had neither view nor asset.
        e.AddView(view);
        e.AddInstance(obj);
    }
}
