using System.Numerics;
using System.Text;

namespace PicturePuzzle.Engine;

/// <summary>A region of a texture: its pixel rectangle (y down, as in the image) and its pivot (0..1, y up).</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, Rect? pixels = null, Vector2? pivot = null, string name = "")
    {
        this.texture = texture;
        rect = pixels ?? new Rect(0, 0, texture.width, texture.height);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.name = name;
    }

    public ITexture texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public string name { get; }
    public Vector2 size => rect.size;
    public float aspect => rect.height <= 0 ? 1 : rect.width / rect.height;

    public override string ToString() => "Sprite(" + name + ")";
}

/// <summary>A text or binary resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text))
    {
    }

    public string name { get; }
    public byte[] bytes { get; }
    public string text => Encoding.UTF8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
}

/// <summary>A sound loaded by name; <see cref="sound"/> is null when there is no audio device.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, ISound? sound)
    {
        this.name = name;
        this.sound = sound;
    }

    public string name { get; }
    public ISound? sound { get; }
}
