/// <summary>Gives a deck piece dragged out of its list its dragging look, and takes it away when it is back.</summary>
public sealed class OutOffScrollSystem : ReactiveSystem<GameEntity>
{
    public const int DragSortingOrder = 20002;
    public const float GrowDuration = 0.5f;

    private readonly GameContext _game;

    public OutOffScrollSystem(Contexts contexts) : base(contexts.game) => _game = contexts.game;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.OutOfScrollItem.AddedOrRemoved());

    protected override bool Filter(GameEntity entity) => entity.hasScrollItem && !entity.hasMatched;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var obj = e.hasInstance ? e.instance.value : null;
            var image = obj?.GetComponent<Image>();
            var ui = C.Config.uiConfig;
            if (e.isOutOfScrollItem)
            {
                obj?.SetActive(true);
                if (image != null) image.Material = ui.dragPieceMaterial;
                var piece = e.hasDeckPiece ? FirstPiece(e.deckPiece.index) : null;
                if (piece is { hasSizeDelta: true }) e.DOSizeDelta(piece.sizeDelta.value, GrowDuration).SetId(e);
                if (obj != null && obj.GetComponent<Canvas>() == null)
                    obj.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = DragSortingOrder });
                SoundManager.PlaySound("get", 0.3f);
            }
            else
            {
                if (image != null) image.Material = ui.deckPieceMaterial;
                ui.deckPieceMaterial?.SetFloat("_Power", 1);
                // A piece flying back keeps its own canvas, drawn on top and outside the deck's clip,
                // until it has landed in its slot.
                if (!e.isFlyToScroll) DropOwnCanvas(e);
                Tween.Kill(e);
            }
        }
    }

    public static void DropOwnCanvas(GameEntity e)
    {
        if (e.hasInstance && e.instance.value.GetComponent<Canvas>() is { } canvas) GameObject.Destroy(canvas);
    }

    private GameEntity? FirstPiece(int index)
    {
        foreach (var p in _game.GetEntitiesWithPiece(index)) return p;
        return null;
    }
}
