// Stand-ins for the engine types the entity model holds. The engine layer replaces this file
// with the real classes; nothing here may grow behaviour.
namespace PicturePuzzle.Engine;

/// <summary>An object of the scene.</summary>
public class GameObject
{
}

/// <summary>The placement of a scene object in its parent.</summary>
public class Transform
{
}

/// <summary>An image to draw.</summary>
public class Sprite
{
}

/// <summary>The scrolling rectangle of the UI canvas, with its content transform.</summary>
public class ScrollRect
{
}
