/// <summary>Starts the wanted picture loads of a tile, one frame after its view was linked.</summary>
public sealed class LoadFirebaseSpriteSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    public LoadFirebaseSpriteSystem(Contexts contexts)
    {
        // A tile leaves this group as soon as it gets LoadSpriteHandler, so its loads are started
        // once and not every frame.
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.LoadFirebaseSpriteHandler).NoneOf(GameMatcher.LoadSpriteHandler));
    }

    public void Execute()
    {
        if (_group.Count == 0) return;
        var bundles = C.Services.BundleService;
        // The tiles are copied into the buffer, because adding the handler below changes the
        // group.
        foreach (var e in _group.GetEntities(_buffer))
        {
            var started = new List<ResponceDesc>();
            foreach (var w in e.loadFirebaseSpriteHandler.descs)
            {
                // RelativePath joins folder, group and name: "Previews", 3 and "cat" give
                // "Previews/3/cat". Only the server load takes a version.
                var response = w.isLocal
                    ? bundles.LoadBundleFromLocal<Sprite>(w.storageKey, w.RelativePath, w.name)
                    : bundles.LoadBundleFromServer<Sprite>(w.storageKey, w.RelativePath, w.name, FirebaseSpriteDesc.ServerVersion);
                // The placeholder travels with the response so that MenuPreviewLoadedSystem can
                // match it to its request.
                started.Add(new ResponceDesc { placeHolder = w.placeHolder, responce = response });
            }
            // With no wanted pictures no handler is added, and the tile stays in the group.
            if (started.Count > 0) e.AddLoadSpriteHandler(started);
        }
    }
}
