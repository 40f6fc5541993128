using System.Text.Json;
using System.Text.Json.Nodes;

namespace PicturePuzzle.ContentBuilder;

/// <summary>One scene file under content/scenes: the picture and how it is cut into a level.</summary>
public sealed class SceneSource
{
    public int number { get; set; }
    public string mode { get; set; } = "classic";
    public string title { get; set; } = "";
    public string? version { get; set; } = "1";
    public bool settingsView { get; set; } = true;
    public string sky { get; set; } = "#f3e3c8";
    /// <summary>"all" gives every line an easy, medium and hard variant; "easy" only the easy one.</summary>
    public string lines { get; set; } = "all";
    public List<ShapeSpec> decor { get; set; } = new();
    public List<SectionSpec> sections { get; set; } = new();
    public List<ShapeSpec> final { get; set; } = new();
    public List<string>? orderList { get; set; }
    public int[]? countInDeck { get; set; }
    public List<ForceSpec>? force { get; set; }
    /// <summary>Challenge settings; arrays of piece labels are turned into layer ids.</summary>
    public JsonObject? challenge { get; set; }

    public string id => $"reg_{number:00000}";
    public int group => (number - 1) / 10 + 1;

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };
}

public sealed class SectionSpec
{
    public List<ShapeSpec> items { get; set; } = new();
}

/// <summary>A shape of the picture. In a section it is a piece unless <see cref="role"/> says otherwise.</summary>
public sealed class ShapeSpec
{
    public string label { get; set; } = "";
    /// <summary>piece, effect, particles (a burst tied to the piece <see cref="of"/>) or root (an animation root standing in for <see cref="of"/>)</summary>
    public string role { get; set; } = "piece";
    public string? of { get; set; }
    public string shape { get; set; } = "poly";
    public float[] v { get; set; } = [];
    public string? d { get; set; }
    public string color { get; set; } = "#888888";
    public float stroke { get; set; }
    public string? strokeColor { get; set; }
    public int difficulty { get; set; }
    public bool hidden { get; set; }
    public List<ShapeSpec> detail { get; set; } = new();
    public List<AnimSpec> anim { get; set; } = new();
}

public sealed class AnimSpec
{
    public string kind { get; set; } = "";
    /// <summary>A named template of the kind's settings asset; its settings replace the ones written here.</summary>
    public string? template { get; set; }
    /// <summary>The stored curve a path template brings; a path written with points has none.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public CurveDesc? curve { get; set; }
    public float delay { get; set; }
    public bool loop { get; set; } = true;
    // transform
    public List<TransformSequence> tracks { get; set; } = new();
    public List<string> children { get; set; } = new();
    public List<string> follow { get; set; } = new();
    // frame
    public List<string> colors { get; set; } = new();
    public float speed { get; set; } = 0.2f;
    public string loopType { get; set; } = "Restart";
    public float delayAfter { get; set; }
    // path
    public List<float[]> points { get; set; } = new();
    public bool closed { get; set; }
    public float duration { get; set; } = 6;
    public bool look { get; set; }
    public bool side { get; set; }
    // material
    public float power { get; set; } = 0.02f;
    public float length { get; set; } = 3;
    public bool vertical { get; set; }
    public float offset { get; set; }
    public bool invert { get; set; }
    // particles
    public string color { get; set; } = "#fff4c2";
    public float rate { get; set; } = 6;
    public float life { get; set; } = 2;
    public float size { get; set; } = 24;
    public float radius { get; set; } = 100;
    public float gravity { get; set; }
}

/// <summary>A forced play effect: what plays and on which matched layers or section it waits.</summary>
public sealed class ForceSpec
{
    public string? effect { get; set; }
    public string? root { get; set; }
    public string? piece { get; set; }
    public List<string> depends { get; set; } = new();
    public int section { get; set; }
}
