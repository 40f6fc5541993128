namespace PicturePuzzle.Game.Tests.Challenge;

/// <summary>A challenge text is its template filled with the value: nothing is added to a template without a placeholder.</summary>
[Collection(PureTests.Pure)]
public sealed class ChallengeTextsFillTheirPlaceholder
{
    [Theory]
    [InlineData("Ahead of {0}% of players", 83, "Ahead of 83% of players")]
    [InlineData("Pass {0} gallery levels to open the challenges", 8, "Pass 8 gallery levels to open the challenges")]
    [InlineData("Every challenge is done!", 83, "Every challenge is done!")]
    [InlineData("Ahead of 83% of players", 83, "Ahead of 83% of players")]
    // Not a format at all: the text stays, with a warning.
    [InlineData("Ahead of {x}% of players", 83, "Ahead of {x}% of players")]
    public void TheTemplateTakesTheValueOnlyWhereItsPlaceholderStands(string template, int value, string shown) =>
        Assert.Equal(shown, ChallengeFormat.Apply(template, value));
}
