using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>What a clip track animates.</summary>
public enum ClipProperty
{
    AnchoredPosition,
    Scale,
    /// <summary>Degrees about x, y and z.</summary>
    Rotation,
    /// <summary>The canvas group's alpha, else the graphic's.</summary>
    Alpha,
    Color,
    /// <summary>Active when the value's x is above 0.5.</summary>
    Active,
}

/// <summary>A named animation: tracks of keyframes over the object or its descendants (by path).</summary>
public sealed class Clip
{
    private readonly List<Track> _tracks = new();

    public Clip(string name)
    {
        this.name = name;
    }

    public string name { get; }
    public float length { get; private set; }

    public sealed class Track
    {
        internal readonly List<(float time, Vector4 value, Ease ease)> keys = new();
        internal Track(string path, ClipProperty property)
        {
            this.path = path;
            this.property = property;
        }

        public string path { get; }
        public ClipProperty property { get; }
    }

    /// <summary>Adds keyframes; each key eases into the next with its own ease.</summary>
    public Clip Add(ClipProperty property, params (float time, Vector4 value, Ease ease)[] keys) => Add("", property, keys);

    public Clip Add(string path, ClipProperty property, params (float time, Vector4 value, Ease ease)[] keys)
    {
        var track = new Track(path, property);
        track.keys.AddRange(keys);
        track.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        _tracks.Add(track);
        foreach (var k in keys) length = MathF.Max(length, k.time);
        return this;
    }

    public Clip Scale(params (float time, float scale)[] keys) =>
        Add(ClipProperty.Scale, Array.ConvertAll(keys, k => (k.time, new Vector4(k.scale, k.scale, 1, 0), Ease.Linear)));

    public Clip Alpha(params (float time, float alpha)[] keys) =>
        Add(ClipProperty.Alpha, Array.ConvertAll(keys, k => (k.time, new Vector4(k.alpha, 0, 0, 0), Ease.Linear)));

    public Clip Move(params (float time, float x, float y)[] keys) =>
        Add(ClipProperty.AnchoredPosition, Array.ConvertAll(keys, k => (k.time, new Vector4(k.x, k.y, 0, 0), Ease.Linear)));

    /// <summary>Applies the clip at a time to the object it is played on.</summary>
    public void Sample(GameObject root, float time)
    {
        foreach (var track in _tracks)
        {
            var target = track.path.Length == 0 ? root : root.Find(track.path);
            if (target == null || track.keys.Count == 0) continue;
            Apply(target, track.property, Evaluate(track.keys, time));
        }
    }

    private static Vector4 Evaluate(List<(float time, Vector4 value, Ease ease)> keys, float time)
    {
        if (time <= keys[0].time) return keys[0].value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].time) continue;
            var a = keys[i - 1];
            var span = keys[i].time - a.time;
            var t = span <= 0 ? 1 : (time - a.time) / span;
            return Vector4.Lerp(a.value, keys[i].value, Easing.Evaluate(a.ease, t));
        }
        return keys[^1].value;
    }

    private static void Apply(GameObject target, ClipProperty property, Vector4 v)
    {
        var t = target.transform;
        switch (property)
        {
            case ClipProperty.AnchoredPosition: t.anchoredPosition = new Vector2(v.X, v.Y); break;
            case ClipProperty.Scale: t.localScale = new Vector3(v.X, v.Y, v.Z == 0 ? 1 : v.Z); break;
            case ClipProperty.Rotation: t.localEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.Alpha:
                if (target.GetComponent<CanvasGroup>() is { } group) group.alpha = v.X;
                else if (target.GetComponent<Graphic>() is { } g) g.alpha = v.X;
                break;
            case ClipProperty.Color:
                if (target.GetComponent<Graphic>() is { } graphic) graphic.color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case ClipProperty.Active: target.SetActive(v.X > 0.5f); break;
        }
    }
}

/// <summary>Plays named clips on its object; clips run on the tween step, scaled time unless unscaled.</summary>
public sealed class ClipPlayer : Component
{
    private Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private ValueTween<float>? _playing;

    public bool unscaledTime { get; set; }
    public string? currentClip { get; private set; }
    public bool isPlaying => _playing is { isActive: true };

    public ClipPlayer With(Clip clip)
    {
        _clips[clip.name] = clip;
        return this;
    }

    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>The length of a clip in seconds; 0 for an unknown name.</summary>
    public float ClipLength(string name) => _clips.TryGetValue(name, out var clip) ? clip.length : 0;

    /// <summary>Plays a clip from its start; false (and a warning) when the name is unknown.</summary>
    public bool Play(string name, Action? completed = null)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning("ClipPlayer", gameObject.name + " has no clip " + name);
            return false;
        }
        Stop();
        currentClip = name;
        var root = gameObject;
        clip.Sample(root, 0);
        var time = 0f;
        _playing = TweenManager.For(this).To(() => time, v => { time = v; clip.Sample(root, v); }, clip.length, clip.length)
            .SetEase(Ease.Linear).SetTarget(this).SetId(this).SetUnscaled(unscaledTime);
        if (completed != null) _playing.OnComplete(completed);
        return true;
    }

    /// <summary>Applies a clip's first frame without playing it.</summary>
    public void SampleFirstFrame(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) clip.Sample(gameObject, 0);
    }

    public void Stop()
    {
        _playing?.Kill();
        _playing = null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _playing = null;
        currentClip = null;
    }
}
