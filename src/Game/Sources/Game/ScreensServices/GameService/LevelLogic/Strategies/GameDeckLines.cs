/// <summary>The line entities of the game context as the challenge decks see them.</summary>
public sealed class GameDeckLines : IDeckLines
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new();

    public GameDeckLines(GameContext game) => _game = game;

    public void GetShownLines(List<int> layerIds)
    {
        layerIds.Clear();
        foreach (var line in _game.GetGroup(GameMatcher.AllOf(GameMatcher.LineShowed, GameMatcher.LayerId)).GetEntities())
            layerIds.Add(line.layerId.value);
    }

    public void GetQueuedLines(List<int> layerIds)
    {
        layerIds.Clear();
        _buffer.Clear();
        _buffer.AddRange(_game.GetGroup(GameMatcher.AllOf(GameMatcher.LineWaitingIndex, GameMatcher.LayerId)).GetEntities());
        // A stable sort, so lines with equal waiting indices keep their collection order.
        var ordered = _buffer.OrderBy(e => e.lineWaitingIndex.value);
        foreach (var line in ordered) layerIds.Add(line.layerId.value);
        _buffer.Clear();
    }
}
