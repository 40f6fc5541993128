/// <summary>The kinds of animation a picture layer can play.</summary>
public enum EAnimationFX
{
    None = 0,
    Transform = 1,
    Frame = 2,
    Path = 3,
    Material = 4,
    Particles = 5,
    Hide = 6,
}
