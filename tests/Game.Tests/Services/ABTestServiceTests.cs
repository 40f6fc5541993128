public sealed class ABTestGroupsSwitchFeatures : IDisposable
{
    private readonly ServicesWorld _w = new();

    public ABTestGroupsSwitchFeatures() => ABTestService.Reset();

    public void Dispose()
    {
        ABTestService.Reset();
        _w.Dispose();
    }

    private static void Group(string cohort, string features)
    {
        ABTestService.Init();
        ABTestService.Config!.Values.Receive(new Dictionary<string, string> { ["cohort_name"] = cohort, ["feature_name"] = features });
        ABTestService.OnChanged(PicturePuzzle.Sdks.AbChangeResult.Success, null);
    }

    [Theory]
    [InlineData("wrong_match_cross_v1,no_such_feature", new[] { ABTestService.Feature.wrong_match_cross_v1 })]
    [InlineData(" challanges_v1 , ,wrong_match_cross_v1,challanges_v1", new[] { ABTestService.Feature.challanges_v1, ABTestService.Feature.wrong_match_cross_v1, ABTestService.Feature.challanges_v1 })]
    [InlineData("", new ABTestService.Feature[0])]
    [InlineData("2,Wrong_match_cross_v1", new ABTestService.Feature[0])]
    public void OnlyExactFeatureNamesAreKeptInOrder(string text, ABTestService.Feature[] expected) =>
        Assert.Equal(expected, ABTestService.ParseFeatures(text));

    [Fact]
    public void AGroupReplacesManualFeaturesAndTheEventCarriesTheWholeText()
    {
        ABTestService.EnableFeatureManually(ABTestService.Feature.challanges_v1);
        ABTestService.EnableFeatureManually(ABTestService.Feature.challanges_v1);
        Assert.Equal(2, ABTestService.Features.Count);

        Group("", "wrong_match_cross_v1,bogus");

        Assert.True(ABTestService.IsInTestGroup);
        Assert.Equal("", ABTestService.CohortName);
        Assert.True(ABTestService.IsFeatureAvailable(ABTestService.Feature.wrong_match_cross_v1));
        Assert.False(ABTestService.IsFeatureAvailable(ABTestService.Feature.challanges_v1));
        var e = _w.Events("abtest").Single().Params;
        Assert.Equal("wrong_match_cross_v1,bogus", e.GetProperty("feature").GetString());
    }

    [Fact]
    public void AFailedChangeKeepsTheGroupInForce()
    {
        Group("b", "wrong_match_cross_v1");
        ABTestService.OnChanged(PicturePuzzle.Sdks.AbChangeResult.Failure, "boom");

        Assert.Equal("b", ABTestService.CohortName);
        Assert.True(ABTestService.IsFeatureAvailable(ABTestService.Feature.wrong_match_cross_v1));
        Assert.Contains("E [ABTest] boom", _w.Host.Lines);
    }
}
