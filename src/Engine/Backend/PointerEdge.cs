using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>A press (down) or release of the pointer's button, where the pointer was at that moment.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);
