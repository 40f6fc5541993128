/*
 * Gives ModelReader a temporary folder with one faulty component declaration and checks that it
 * throws a ModelGenException with the reason and the place. It touches no game state, so it joins
 * the Pure collection.
 */
using PicturePuzzle.ModelGen;

namespace PicturePuzzle.Game.Tests;

[Collection(PureTests.Pure)]
public sealed class ModelReaderErrorTests
{
    /// <summary>
    /// The context attributes that the bad declarations name. They go into a file of their own, so
    /// that each bad source starts on the first line of Bad.cs, as the place check expects.
    /// </summary>
    private const string Contexts = """
        public abstract class ContextAttribute : System.Attribute { protected ContextAttribute(string name) { } }
        public sealed class GameAttribute : ContextAttribute { public GameAttribute() : base("Game") { } }
        public sealed class InputAttribute : ContextAttribute { public InputAttribute() : base("Input") { } }
        """;

    /// <summary>
    /// Each row pairs a declaration that breaks one rule with a fragment of the message; the
    /// fragment keeps rows from passing on another rule's error.
    /// </summary>
    [Theory]
    [InlineData("public sealed class LostComponent : IComponent { public int value; }", "names no context")]
    [InlineData("[Game, Unique] public sealed class OnceComponent : IComponent { }", "a flag cannot be unique")]
    [InlineData("[Game, Input, Event(EventTarget.Self)] public sealed class BothComponent : IComponent { public int value; }", "one context")]
    [InlineData("[Game] public sealed class KeysComponent : IComponent { [EntityIndex] public int a; [PrimaryEntityIndex] public int b; }", "more than one field")]
    [InlineData("[Game, Event(EventTarget.Sideways)] public sealed class OddComponent : IComponent { public int value; }", "EventTarget value")]
    [InlineData("namespace N { [Game] public sealed class InnerComponent : IComponent { } }", "global namespace")]
    public void BadDeclarationsAreRefusedWithTheirPlace(string source, string reason)
    {
        var root = Directory.CreateTempSubdirectory("modelgen-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "Attributes.cs"), Contexts);
            File.WriteAllText(Path.Combine(root, "Bad.cs"), source);

            var error = Assert.Throws<ModelGenException>(() => ModelReader.Read(root));

            Assert.Contains(reason, error.Message);
            // The place is the path relative to the folder read, then the line, so the random
            // folder name does not appear in front.
            Assert.StartsWith("Bad.cs:1: ", error.Message);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(root, true);
        }
    }
}
