// The game keeps process-wide state (contexts, services, the engine loop), so test classes share one
// collection and run one after another. A class that touches none of that state may join the
// "Pure" collection, which runs beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace PicturePuzzle.Game.Tests;

[CollectionDefinition(Pure)]
public sealed class PureTests
{
    public const string Pure = "Pure";
}
