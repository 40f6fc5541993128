/// <summary>Plays its chain on its own object when told to go (a heart that is lost).</summary>
public sealed class EffectEventView : Behaviour
{
    public EffectEvent? _onEvent;

    public void Destroy()
    {
        Tween.Kill(GameObject);
        Tween.KillTarget(GameObject);
        EffectEventPlayer.Play(_onEvent, GameObject, null);
    }
}

/// <summary>Stops what runs on its object and plays its reset chain, ending with the object on.</summary>
public sealed class ResetableView : Behaviour
{
    public EffectEvent? _onResetEvent;

    public void Reset()
    {
        Tween.Kill(GameObject);
        Tween.KillTarget(GameObject);
        var obj = GameObject;
        EffectEventPlayer.Play(_onResetEvent, obj, () =>
        {
            if (!obj.IsDestroyed) obj.SetActive(true);
        });
    }
}

/// <summary>Stops what runs on its object and plays its chain, ending with the object off.</summary>
public sealed class DisableView : Behaviour
{
    public EffectEvent? _onDisableEvent;

    public void Destroy()
    {
        Tween.Kill(GameObject);
        Tween.KillTarget(GameObject);
        var obj = GameObject;
        EffectEventPlayer.Play(_onDisableEvent, obj, () =>
        {
            if (!obj.IsDestroyed) obj.SetActive(false);
        });
    }
}

internal static class EffectEventPlayer
{
    /// <summary>Plays a chain; a missing or looping one only calls the end.</summary>
    public static void Play(EffectEvent? chain, GameObject target, Action? onEnd)
    {
        if (chain == null)
        {
            onEnd?.Invoke();
            return;
        }
        if (!chain.IsChainValid())
        {
            Log.Error($"[EffectEvent] the chain on {target.Name} leads back to itself and is not played");
            onEnd?.Invoke();
            return;
        }
        chain.Play(target, onEnd);
    }
}
