/// <summary>
/// Plays picture effects in answer to the player's matches on force-animation levels: a matched
/// piece plays its layer's effects, and effects with a dependency record wait until the layers they
/// depend on are matched (or turned into effects) or until their section is reached.
/// </summary>
public sealed class ForceAnimationService
{
    /// <summary>Transform and frame animations start this long after their layer is shown.</summary>
    public const float MoveAnimationDelay = 1f;
    /// <summary>Hide animations start this long after the request, without a reveal.</summary>
    public const float HideAnimationDelay = 0.5f;

    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _effectsFromPieces;
    private readonly IGroup<GameEntity> _matchedPieces;
    private readonly IGroup<GameEntity> _effectsToShowGroup;
    private readonly List<GameEntity> _bufferEffectsToShowGroup = new();
    private readonly List<GameEntity> _layerBuffer = new();

    public ForceAnimationService() : this(Contexts.sharedInstance.game)
    {
    }

    public ForceAnimationService(GameContext game)
    {
        _game = game;
        _effectsFromPieces = game.GetGroup(GameMatcher.EffectFromPieceAdded);
        _matchedPieces = game.GetGroup(GameMatcher.AllOf(GameMatcher.Matched, GameMatcher.Piece));
        _effectsToShowGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.PieceDepends).NoneOf(GameMatcher.PieceDependsCompleted));
    }

    /// <summary>The systems' common gate: a level is loaded and it is a force-animation level.</summary>
    public static bool IsForceAnimationLevel(GameContext game) =>
        game.hasLevel && game.level.desc != null && game.level.desc.IsWithForceAnimation();

    public void ForcePlayeEffect(GameEntity entity, bool isForceShow)
    {
        if (!entity.isEnabled || !entity.hasInstance) return;
        var go = entity.instance.value;
        Log.Debug($"ForcePlayeEffect go: {go.Name} isForceShow:{isForceShow}");
        TryPlay(entity, go, isForceShow);
    }

    public void TryPlay(GameEntity entity, GameObject go, bool isForceShow)
    {
        if (go.IsDestroyed) return;
        var layer = go.GetComponent<LayerFX>();
        if (layer == null)
        {
            Show(entity, go, isForceShow);
            return;
        }
        if (layer.IsContains(EAnimationFX.Transform) || layer.IsContains(EAnimationFX.Frame))
        {
            Show(entity, go, isForceShow);
            PlayLater(entity, layer, MoveAnimationDelay);
        }
        else if (layer.IsContains(EAnimationFX.Hide))
        {
            PlayLater(entity, layer, HideAnimationDelay);
        }
        else
        {
            Show(entity, go, isForceShow);
            layer.Play();
        }
    }

    public void Show(GameEntity entity, GameObject go, bool isForceShow)
    {
        if (entity.hasHideView)
        {
            entity.ReplaceHideView(false, isForceShow);
            Log.Debug($"Show ReplaceHideView go: {go.Name} isForceShow:{isForceShow}");
        }
        else
        {
            go.SetActive(true);
            Log.Debug($"Show SetActive go: {go.Name} isForceShow:{isForceShow}");
        }
    }

    public void TryPlayByLevel(GameEntity entity, bool isForceShow)
    {
        if (!entity.hasLayerId || entity.layerId.value <= 0) return;
        TryGetEffectWithLayerId(entity.layerId.value, _layerBuffer);
        try
        {
            foreach (var effect in _layerBuffer)
                if (!effect.hasPieceDepends) ForcePlayeEffect(effect, isForceShow);
        }
        finally
        {
            _layerBuffer.Clear();
        }
    }

    /// <summary>Fills <paramref name="result"/> with the effects of the layer; true when there is one.</summary>
    public bool TryGetEffectWithLayerId(int layerId, List<GameEntity> result)
    {
        result.Clear();
        foreach (var e in _game.GetEntitiesWithLayerId(layerId))
            if (e.isEnabled && e.hasEffect) result.Add(e);
        return result.Count > 0;
    }

    public bool IsPieceTurnedToEffect(int layerId)
    {
        foreach (var e in _effectsFromPieces)
            if (e.hasLayerId && e.layerId.value == layerId) return true;
        return false;
    }

    public bool IsMatched(int layerId)
    {
        foreach (var e in _matchedPieces)
            if (e.hasLayerId && e.layerId.value == layerId) return true;
        return false;
    }

    /// <summary>Fires every waiting record whose layers are all matched or turned into effects.</summary>
    public void CheckMatched()
    {
        _effectsToShowGroup.GetEntities(_bufferEffectsToShowGroup);
        try
        {
            foreach (var e in _bufferEffectsToShowGroup)
            {
                if (!e.isEnabled || !e.hasPieceDepends || e.isPieceDependsCompleted) continue;
                var depends = e.pieceDepends.settings.Depends;
                if (depends == null || depends.Length == 0) continue;
                var done = 0;
                foreach (var layer in depends)
                    if (IsPieceTurnedToEffect(layer) || IsMatched(layer)) done++;
                if (done < depends.Length) continue;
                if (e.hasPiece && !e.hasMatched) continue;

                e.isPieceDependsCompleted = true;
                ForcePlayeEffect(e, false);
                if (e.hasLayerId && e.hasEffect)
                {
                    var piece = FirstPieceOfLayer(e.layerId.value);
                    if (piece != null) ForcePlayeEffect(piece, false);
                }
            }
        }
        finally
        {
            _bufferEffectsToShowGroup.Clear();
        }
    }

    private GameEntity? FirstPieceOfLayer(int layerId)
    {
        foreach (var e in _game.GetEntitiesWithLayerId(layerId))
            if (e.isEnabled && e.hasPiece) return e;
        return null;
    }

    private static void PlayLater(GameEntity entity, LayerFX layer, float delay)
    {
        // A level unloaded meanwhile has destroyed both the entity and its layer: the late play does nothing.
        Tween.Delay(delay, () =>
        {
            if (!entity.isEnabled || layer.IsDestroyed || layer.GameObject is null or { IsDestroyed: true }) return;
            layer.Play();
        });
    }
}
