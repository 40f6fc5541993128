/// <summary>A piece in its place.</summary>
[Game]
public sealed class MatchedComponent : IComponent
{
    public Vector2 position;
    public bool isForce;
}
