/// <summary>
/// The one runner of celebratory bursts: takes a burst from its pool, places it on the canvas or in
/// the world and returns it after its second. Its transform lies in the canvas, so anchored
/// positions are canvas positions.
/// </summary>
public sealed class ParticleRunner : Behaviour
{
    public const int PreloadCount = 10;
    public const float BurstDuration = 1f;
    public const float LoopStep = 0.1f;
    public const int RewardCount = 15;

    private GameObject? _prefab;
    private ParticlePool? _pool;

    public static ParticleRunner? I { get; private set; }

    public GameObject? Prefab
    {
        get => _prefab;
        set => _prefab = value;
    }

    internal ParticlePool? Pool => _pool;

    protected override void Awake()
    {
        var holder = new GameObject("[ParticlePool]");
        GameObject.Scene!.Add(holder);
        _pool = holder.AddComponent<ParticlePool>();
        _pool.PreloadCount = PreloadCount;
        _pool.Template = _prefab;
        if (_prefab != null) _pool.PreloadAll();
        else Log.Warning("ParticleRunner", "no burst template; bursts are skipped");
        I = this;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
        _pool?.GameObject.Destroy();
    }

    public static void PlayOnCanvas(Vector2 pos, bool withLevelScale)
    {
        if (I?.Spawn() is not { } clone) return;
        if (withLevelScale)
        {
            var level = C.Config.levelConfig;
            pos = new Vector2(pos.X * level.levelObjectScale + level.levelObjectOffset.X, pos.Y * level.levelObjectScale + level.levelObjectOffset.Y);
        }
        clone.Transform.AnchoredPosition = pos;
        I.ReturnLater(clone);
    }

    public static void PlayInWorld(Vector2 pos)
    {
        if (I?.Spawn() is not { } clone) return;
        clone.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        I.ReturnLater(clone);
    }

    public static void PlayInWorldFast(Vector2 pos)
    {
        if (I?.Spawn() is not { } clone) return;
        clone.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        I._pool!.Despawn(clone);
    }

    public static void PlayOnCanvas(Vector2 pos, int loopCount, bool withLevelScale) =>
        Repeat(loopCount, () => PlayOnCanvas(pos, withLevelScale));

    public static void PlayInWorld(Vector2 pos, int loopCount) => Repeat(loopCount, () => PlayInWorld(pos));

    public static void PlayReward(Vector2 size, Vector2 pos) =>
        Repeat(RewardCount, () =>
        {
            var rx = (Random.Shared.NextSingle() - 0.5f) * size.X;
            var ry = (Random.Shared.NextSingle() - 0.5f) * size.Y;
            PlayOnCanvas(new Vector2(pos.X + rx, pos.Y + ry), true);
        });

    // One burst every step, the first after one step; the runner is the target, so a torn-down scene ends the shower.
    private static void Repeat(int count, Action burst)
    {
        if (I == null || count <= 0) return;
        var s = Tween.Sequence().SetTarget(I);
        for (var i = 0; i < count; i++) s.AppendInterval(LoopStep).AppendCallback(burst);
    }

    private GameObject? Spawn() => _pool is { Template: not null } pool && !IsDestroyed ? pool.Spawn(Transform) : null;

    private void ReturnLater(GameObject clone)
    {
        var pool = _pool!;
        Tween.Sequence().AppendInterval(BurstDuration).AppendCallback(() => pool.Despawn(clone)).SetTarget(clone);
    }
}
