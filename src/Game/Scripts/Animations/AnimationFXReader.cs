/*
 * Turns a layer's authored JSON into the animation entries and view objects that LayerFX later
 * plays. LayerFX.ReadFrom walks the entry array, AnimationFX.Read builds one entry, and each
 * nested view object goes to the Read of its own view class. They draw their values through
 * AnimationJson, where a missing or wrongly typed value becomes a default instead of an exception.
 * Each Read is a member of the class it builds, so it can fill private fields. Node ids are
 * resolved while reading, so the objects they name must already be built when ReadFrom runs.
 */
using System.Text.Json.Nodes;

/// <summary>
/// Reads layer animation lists in their bundle form. References name node ids; the lookup turns
/// an id into the built object. Bad values fall back to the field's default with a warning, so a
/// damaged entry plays less instead of breaking the level.
/// </summary>
internal static class AnimationJson
{
    /// <summary>
    /// Takes only a finite JSON number; text such as "1.5", a null or a missing key gives the
    /// fallback.
    /// </summary>
    public static float F(JsonObject o, string name, float fallback = 0) =>
        o[name] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : fallback;

    /// <summary>
    /// Reads through double so that fractions and huge numbers still count: 2.9 becomes 2, and 1e12
    /// is clamped to int.MaxValue before the cast.
    /// </summary>
    public static int I(JsonObject o, string name, int fallback = 0) =>
        o[name] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : fallback;

    /// <summary>
    /// Only JSON true and false count; 1 or "true" gives the fallback.
    /// </summary>
    public static bool B(JsonObject o, string name, bool fallback = false) =>
        o[name] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    /// <summary>
    /// Missing or non-numeric elements become 0 one by one, so [5, 2] reads as (5, 2, 0); elements
    /// past the third are ignored.
    /// </summary>
    public static Vector3 V3(JsonObject o, string name)
    {
        if (o[name] is not JsonArray a) return Vector3.Zero;
        return new Vector3(At(a, 0), At(a, 1), At(a, 2));
    }

    private static float At(JsonArray a, int i) =>
        i < a.Count && a[i] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : 0;

    /// <summary>An enumeration by name or by number; anything else keeps the fallback.</summary>
    public static T E<T>(JsonObject o, string name, T fallback) where T : struct, Enum
    {
        if (o[name] is not JsonValue v) return fallback;
        if (v.TryGetValue<string>(out var s))
        {
            // Enum.TryParse also accepts digits as text, so the int test turns "2" away; names
            // must match in case.
            if (Enum.TryParse<T>(s, false, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(s, out _)) return parsed;
            Log.Warning("LayerFX", $"unknown {typeof(T).Name} \"{s}\"");
            return fallback;
        }
        if (v.TryGetValue<int>(out var n))
        {
            // Enum.ToObject does not check its number, so IsDefined has to: for EAnimationFX, 6
            // gives Hide while 7 warns and keeps the fallback.
            var value = (T)Enum.ToObject(typeof(T), n);
            if (Enum.IsDefined(value)) return value;
            Log.Warning("LayerFX", $"unknown {typeof(T).Name} {n}");
        }
        return fallback;
    }

    /// <summary>
    /// Resolves a node id to what the field needs: the object itself, its transform, or a component
    /// on it. Null comes back alike for a node that is not an integer, an id the lookup does not
    /// know and an object without that component, so callers must cope with null.
    /// </summary>
    public static T? Ref<T>(JsonNode? node, Func<int, GameObject?> lookup) where T : class
    {
        if (node is not JsonValue v || !v.TryGetValue<int>(out var id)) return null;
        var obj = lookup(id);
        if (obj == null) return null;
        if (typeof(T) == typeof(GameObject)) return obj as T;
        if (typeof(T) == typeof(RectTransform)) return obj.Transform as T;
        return obj.GetComponent<T>();
    }

    /// <summary>
    /// Ids that do not resolve are dropped and later ones move up: [4, 9, 7] with 9 unknown gives
    /// two items, so positions may differ from the authored array.
    /// </summary>
    public static List<T> Refs<T>(JsonObject o, string name, Func<int, GameObject?> lookup) where T : class
    {
        var list = new List<T>();
        if (o[name] is not JsonArray a) return list;
        foreach (var item in a)
            if (Ref<T>(item, lookup) is { } found) list.Add(found);
        return list;
    }

    public static JsonObject? Obj(JsonObject o, string name) => o[name] as JsonObject;
}

public sealed partial class LayerFX
{
    /// <summary>Fills the list from the component's bundle fields ("_animations").</summary>
    public void ReadFrom(JsonObject fields, Func<int, GameObject?> lookup)
    {
        var list = Animations;
        // Clearing first makes a second read replace the list; without an "_animations" array the
        // layer ends up with no entries.
        list.Clear();
        if (fields["_animations"] is not JsonArray entries) return;
        foreach (var item in entries)
        {
            if (item is not JsonObject entry) continue;
            var fx = AnimationFX.Read(entry, lookup);
            // Gives the entry its layer before anything plays; InitForPlay sets it again.
            fx.SetFx(this);
            list.Add(fx);
        }
    }
}

public partial class AnimationFX
{
    internal static AnimationFX Read(JsonObject o, Func<int, GameObject?> lookup)
    {
        var fx = new AnimationFX
        {
            _kind = AnimationJson.E(o, "EAnimationFX", EAnimationFX.None),
            _additionalSettings = AnimationJson.Ref<GameObject>(o["_additionalSettings"], lookup),
        };
        // Each view object present is read, whatever the kind; InitForPlay later picks the one
        // that matches. A kind whose view is absent here plays nothing, except Hide, whose view is
        // made on demand.
        if (AnimationJson.Obj(o, "_transformView") is { } t) fx._transformView = TransformAnimationView.Read(t, lookup);
        if (AnimationJson.Obj(o, "_frameView") is { } f) fx._frameView = FrameAnimationView.Read(f, lookup);
        if (AnimationJson.Obj(o, "_pathView") is { } p) fx._pathView = PathAnimationView.Read(p, lookup);
        if (AnimationJson.Obj(o, "_materialView") is { } m) fx._materialView = MaterialAnimationView.Read(m, lookup);
        if (AnimationJson.Obj(o, "_particleView") is { } ps) fx._particleView = ParticleAnimationView.Read(ps, lookup);
        // The hide view takes no authored settings, so only the presence of its object matters.
        if (AnimationJson.Obj(o, "_hideView") is not null) fx._hideView = new HideAnimationView();
        return fx;
    }

    /// <summary>A run-time Hide entry (level building adds one to disabled pieces).</summary>
    public static AnimationFX CreateHide() => new() { _kind = EAnimationFX.Hide };
}

public sealed partial class TransformAnimationView
{
    /// <summary>
    /// Negative delays and durations become 0. A missing "_isLoop" means looping here, unlike in
    /// the path view, and a step without a duration takes 1.
    /// </summary>
    internal static TransformAnimationView Read(JsonObject o, Func<int, GameObject?> lookup)
    {
        var view = new TransformAnimationView
        {
            _childTransforms = AnimationJson.Refs<RectTransform>(o, "_childTransforms", lookup),
            _followTransforms = AnimationJson.Refs<RectTransform>(o, "_followTransforms", lookup),
            _delay = Math.Max(0, AnimationJson.F(o, "_delay")),
            _isLoop = AnimationJson.B(o, "_isLoop", true),
        };
        if (o["_animations"] is JsonArray tracks)
        {
            foreach (var track in tracks.OfType<JsonObject>())
            {
                var sequence = new TransformSequence();
                if (track["descs"] is JsonArray steps)
                {
                    foreach (var step in steps.OfType<JsonObject>())
                    {
                        sequence.descs.Add(new TransformDesc
                        {
                            type = AnimationJson.E(step, "type", TransformAnimationType.Position),
                            addValue = AnimationJson.V3(step, "addValue"),
                            delay = Math.Max(0, AnimationJson.F(step, "delay")),
                            duration = Math.Max(0, AnimationJson.F(step, "duration", 1)),
                            ease = AnimationJson.E(step, "ease", Ease.Linear),
                        });
                    }
                }
                // Added even when "descs" is missing or empty, so the list can hold sequences
                // without steps.
                view._animations.Add(sequence);
            }
        }
        return view;
    }
}

public sealed partial class FrameAnimationView
{
    /// <summary>
    /// _frameSpeed is the wait between frames, so a larger value plays slower. Images that cannot
    /// be resolved are dropped, which shortens the flip book; with fewer than two left, Play does
    /// nothing.
    /// </summary>
    internal static FrameAnimationView Read(JsonObject o, Func<int, GameObject?> lookup) => new()
    {
        _loopType = AnimationJson.E(o, "_loopType", EFrameLoopType.None),
        _delayBefore = Math.Max(0, AnimationJson.F(o, "_delayBefore")),
        _delayAfter = Math.Max(0, AnimationJson.F(o, "_delayAfter")),
        _frameSpeed = Math.Max(0, AnimationJson.F(o, "_frameSpeed", 0.1f)),
        _frames = AnimationJson.Refs<Image>(o, "_frames", lookup).ToArray(),
    };
}

public sealed partial class PathAnimationView
{
    /// <summary>
    /// A missing duration reads as 0, not 1 as for a transform step, and missing flags are false,
    /// so looping has to be authored.
    /// </summary>
    internal static PathAnimationView Read(JsonObject o, Func<int, GameObject?> lookup) => new()
    {
        _bezierCurve = AnimationJson.Ref<BezierCurve>(o["_bezierCurve"], lookup),
        _pathFragmentsCount = AnimationJson.I(o, "_pathFragmentsCount", 100),
        _delay = Math.Max(0, AnimationJson.F(o, "_delay")),
        _duration = Math.Max(0, AnimationJson.F(o, "_duration")),
        _isLoop = AnimationJson.B(o, "_isLoop"),
        _isLookFoPath = AnimationJson.B(o, "_isLookFoPath"),
        _isClosedPath = AnimationJson.B(o, "_isClosedPath"),
        _isSideScroller = AnimationJson.B(o, "_isSideScroller"),
    };
}

public sealed partial class MaterialAnimationView
{
    /// <summary>
    /// Wave numbers pass unclamped, negative ones included, and reach the material's shader
    /// properties when the view plays. Without a resolved "_psLayer" there is no material to write
    /// to, and playing only sets IsPlaying.
    /// </summary>
    internal static MaterialAnimationView Read(JsonObject o, Func<int, GameObject?> lookup) => new()
    {
        _waveSpeed = AnimationJson.F(o, "_waveSpeed"),
        _wavePower = AnimationJson.F(o, "_wavePower"),
        _waveLenght = AnimationJson.F(o, "_waveLenght"),
        _isVertical = AnimationJson.B(o, "_isVertical"),
        _sideOffset = AnimationJson.F(o, "_sideOffset"),
        _isInvertSide = AnimationJson.B(o, "_isInvertSide"),
        _psLayer = AnimationJson.Ref<LayeredImageLayer>(o["_psLayer"], lookup),
    };
}

public sealed partial class ParticleAnimationView
{
    /// <summary>
    /// The effect must already exist as a component on the referenced node; nothing is created
    /// here. An unresolved id leaves null, and Play still records that it played.
    /// </summary>
    internal static ParticleAnimationView Read(JsonObject o, Func<int, GameObject?> lookup) => new()
    {
        _particleInstance = AnimationJson.Ref<ParticleSystem>(o["_particleInstance"], lookup),
    };
}
