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
        this.Name = name;
    }

    public string Name { get; }
    public float Length { get; private set; }

    public sealed class Track
    {
        internal readonly List<(float time, Vector4 value, Ease ease)> Keys = new();
        internal Track(string path, ClipProperty property)
        {
            this.Path = path;
            this.Property = property;
        }

        public string Path { get; }
        public ClipProperty Property { get; }
    }

    /// <summary>Adds keyframes; each key eases into the next with its own ease.</summary>
    public Clip Add(ClipProperty property, params (float time, Vector4 value, Ease ease)[] keys) => Add("", property, keys);

    public Clip Add(string path, ClipProperty property, params (float time, Vector4 value, Ease ease)[] keys)
    {
        var track = new Track(path, property);
        track.Keys.AddRange(keys);
        track.Keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        _tracks.Add(track);
        foreach (var k in keys) Length = MathF.Max(Length, k.time);
        return this;
    }

    public Clip Scale(params (float time, float scale)[] keys) =>
        Add(ClipProperty.Scale, Array.ConvertAll(keys, k => (k.time, new Vector4(k.scale, k.scale, 1, 0), Ease.Linear)));

    public Clip Alpha(params (float time, float alpha)[] keys) =>
        Add(ClipProperty.Alpha, Array.ConvertAll(keys, k => (k.time, new Vector4(k.alpha, 0, 0, 0), Ease.Linear)));

    /// <summary>Applies the clip at a time to the object it is played on.</summary>
    public void Sample(GameObject root, float time)
    {
        foreach (var track in _tracks)
        {
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target == null || track.Keys.Count == 0) continue;
            Apply(target, track.Property, Evaluate(track.Keys, time));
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
        var t = target.Transform;
        switch (property)
        {
            case ClipProperty.AnchoredPosition: t.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case ClipProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z == 0 ? 1 : v.Z); break;
            case ClipProperty.Rotation: t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.Alpha:
                if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = v.X;
                else if (target.GetComponent<Graphic>() is { } g) g.Alpha = v.X;
                break;
            case ClipProperty.Color:
                if (target.GetComponent<Graphic>() is { } graphic) graphic.Color = new Color(v.X, v.Y, v.Z, v.W);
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

    public bool UnscaledTime { get; set; }
    public string? CurrentClip { get; private set; }
    public bool IsPlaying => _playing is { IsActive: true };

    public ClipPlayer With(Clip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>The length of a clip in seconds; 0 for an unknown name.</summary>
    public float ClipLength(string name) => _clips.TryGetValue(name, out var clip) ? clip.Length : 0;

    /// <summary>Plays a clip from its start; false (and a warning) when the name is unknown.</summary>
    public bool Play(string name, Action? completed = null)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning("ClipPlayer", $"{GameObject.Name} has no clip {name}");
            return false;
        }
        Stop();
        CurrentClip = name;
        var root = GameObject;
        clip.Sample(root, 0);
        var time = 0f;
        _playing = TweenManager.For(this).To(() => time, v => { time = v; clip.Sample(root, v); }, clip.Length, clip.Length)
            .SetEase(Ease.Linear).SetTarget(this).SetId(this).SetUnscaled(UnscaledTime);
        if (completed != null) _playing.OnComplete(completed);
        return true;
    }

    /// <summary>Applies a clip's first frame without playing it.</summary>
    public void SampleFirstFrame(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) clip.Sample(GameObject, 0);
    }

    public void Stop()
    {
        _playing?.Kill();
        _playing = null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _playing = null;
        CurrentClip = null;
    }
}
