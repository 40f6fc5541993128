/// <summary>The game's few colours: warm paper, dark ink, one accent per meaning.</summary>
public static class Palette
{
    public static readonly Color Paper = Color.FromBytes(0xF7, 0xF3, 0xEC);
    public static readonly Color Ink = Color.FromBytes(0x3B, 0x34, 0x2E);
    public static readonly Color SoftInk = Color.FromBytes(0x8A, 0x80, 0x76);
    public static readonly Color Green = Color.FromBytes(0x5B, 0xA8, 0x6B);
    public static readonly Color Red = Color.FromBytes(0xD9, 0x5F, 0x4F);
    /// <summary>Panels and cards on the paper.</summary>
    public static readonly Color Card = Color.FromBytes(0xFF, 0xFD, 0xF9);
    public static readonly Color BodyInk = Color.FromBytes(0x5E, 0x55, 0x4C);
    /// <summary>The veil under a modal panel.</summary>
    public static readonly Color Veil = Color.FromBytes(0x3B, 0x34, 0x2E, 0x8C);
    public static readonly Color Shadow = Color.FromBytes(0x3B, 0x34, 0x2E, 0x2E);
    public static readonly Color Track = Color.FromBytes(0xE6, 0xDF, 0xD5);
}
