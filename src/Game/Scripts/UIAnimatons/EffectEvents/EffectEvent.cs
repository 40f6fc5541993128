/// <summary>
/// A small UI effect authored as data that names its successors: when it ends, every successor
/// starts on the same object, and the caller's end callback follows the successor with the
/// longest duration. Chains are trees: one that leads back to itself is refused when built.
/// </summary>
public abstract class EffectEvent
{
    public const float Instant = 0.001f;

    public float delay;
    public float duration = 1;
    public EffectEvent[] next = [];

    /// <summary>Sets the successors; refuses a chain that would lead back to this effect.</summary>
    public EffectEvent Then(params EffectEvent[] successors)
    {
        foreach (var successor in successors)
            if (successor == null || Reaches(successor, this))
                throw new ArgumentException("An effect chain cannot lead back to itself.", nameof(successors));
        next = successors;
        return this;
    }

    /// <summary>True when the chain from this effect ends everywhere (no effect is reached twice on one path).</summary>
    public bool IsChainValid() => IsAcyclic(this, new HashSet<EffectEvent>(ReferenceEqualityComparer.Instance));

    public abstract void Play(GameObject target, Action? onEnd);

    public void Next(GameObject target, Action? onEnd)
    {
        if (next.Length == 0)
        {
            onEnd?.Invoke();
            return;
        }
        var chosen = 0;
        var best = 0f;
        for (var i = 0; i < next.Length; i++)
        {
            if (next[i].duration <= best) continue;
            best = next[i].duration;
            chosen = i;
        }
        for (var i = 0; i < next.Length; i++) next[i].Play(target, i == chosen ? onEnd : null);
    }

    /// <summary>The common form: the end value at once when there is no time, else delay, tween, then the successors.</summary>
    protected void PlayTimed(GameObject target, Action? onEnd, Action applyEnd, Func<Tween?> tween)
    {
        if (duration <= Instant && delay <= Instant)
        {
            applyEnd();
            Next(target, onEnd);
            return;
        }
        var sequence = Tween.Sequence().AppendInterval(Math.Max(0, delay));
        if (tween() is { } t) sequence.Append(t);
        sequence.AppendCallback(() => Next(target, onEnd)).SetId(target).SetTarget(target);
    }

    private static bool Reaches(EffectEvent from, EffectEvent target)
    {
        if (ReferenceEquals(from, target)) return true;
        var seen = new HashSet<EffectEvent>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<EffectEvent>();
        stack.Push(from);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!seen.Add(e)) continue;
            foreach (var n in e.next)
            {
                if (ReferenceEquals(n, target)) return true;
                stack.Push(n);
            }
        }
        return false;
    }

    private static bool IsAcyclic(EffectEvent e, HashSet<EffectEvent> path)
    {
        if (!path.Add(e)) return false;
        foreach (var n in e.next)
            if (n == null || !IsAcyclic(n, path)) return false;
        path.Remove(e);
        return true;
    }
}

/// <summary>Moves the object's anchored position.</summary>
public sealed class AnchorMoveEffect : EffectEvent
{
    public Vector2 toPosition;

    public override void Play(GameObject target, Action? onEnd) =>
        PlayTimed(target, onEnd, () => target.Transform.AnchoredPosition = toPosition,
            () => target.Transform.AnchorMoveTo(toPosition, duration).SetSnapping(false));
}

/// <summary>Fades the object's canvas group (given one when it has none).</summary>
public sealed class FadeEffect : EffectEvent
{
    public float fadeTo;

    public override void Play(GameObject target, Action? onEnd)
    {
        var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        PlayTimed(target, onEnd, () => group.Alpha = fadeTo, () => group.FadeTo(fadeTo, duration));
    }
}

/// <summary>
/// Tweens the image's colour: from <see cref="flomColor"/> at once when asked, to
/// <see cref="toColor"/> or back to the colour it had.
/// </summary>
public sealed class ImageColorEffect : EffectEvent
{
    public bool useFromColor;
    public Color flomColor = Color.White;
    public bool useToColor;
    public Color toColor = Color.White;

    public override void Play(GameObject target, Action? onEnd)
    {
        var image = target.GetComponent<Image>();
        if (image == null)
        {
            // An authoring slip must not stop the chain: its successors still play.
            Log.Error($"ImageColorEffect: Image component not found on {target.Name}");
            Next(target, onEnd);
            return;
        }
        var start = image.Color;
        if (useFromColor) image.Color = flomColor;
        var to = useToColor ? toColor : start;
        PlayTimed(target, onEnd, () => image.Color = to, () => image.ColorTo(to, duration));
    }
}

/// <summary>Only waits its delay.</summary>
public sealed class EmptyEffect : EffectEvent
{
    public override void Play(GameObject target, Action? onEnd)
    {
        if (delay <= Instant)
        {
            Next(target, onEnd);
            return;
        }
        Tween.Sequence().AppendInterval(delay).AppendCallback(() => Next(target, onEnd)).SetId(target).SetTarget(target);
    }
}

/// <summary>Shakes the object sideways: left by the width, right by twice it, and back.</summary>
public sealed class ShakeEffect : EffectEvent
{
    public float xWidth = 10;

    public override void Play(GameObject target, Action? onEnd)
    {
        var t = target.Transform;
        var x = t.AnchoredPosition.X;
        ValueTween<float> To(float value, float seconds) =>
            Tween.To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = new Vector2(v, t.AnchoredPosition.Y), value, seconds).SetTarget(target);
        Tween.Sequence()
            .AppendInterval(Math.Max(0, delay))
            .Append(To(x - xWidth, duration * 0.25f))
            .Append(To(x + xWidth, duration * 0.5f))
            .Append(To(x, duration * 0.25f))
            .AppendCallback(() => Next(target, onEnd))
            .SetId(target).SetTarget(target);
    }
}
