using System.Numerics;
using System.Text;

namespace PicturePuzzle.Engine;

/// <summary>A region of a texture: its pixel rectangle (y down, as in the image) and its pivot (0..1, y up).</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, Rect? pixels = null, Vector2? pivot = null, string name = "")
    {
        this.Texture = texture;
        Rect = pixels ?? new Rect(0, 0, texture.Width, texture.Height);
        this.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.Name = name;
    }

    public ITexture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public string Name { get; }
    public Vector2 Size => Rect.Size;
    public float Aspect => Rect.Height <= 0 ? 1 : Rect.Width / Rect.Height;

    public override string ToString() => "Sprite(" + Name + ")";
}

/// <summary>A text or binary resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.Name = name;
        this.Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text))
    {
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);
}

/// <summary>A sound loaded by name; <see cref="Sound"/> is null when there is no audio device.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, ISound? sound)
    {
        this.Name = name;
        this.Sound = sound;
    }

    public string Name { get; }
    public ISound? Sound { get; }
}
