using PicturePuzzle.Game.Tests.Challenge;

namespace PicturePuzzle.Game.Tests.LevelPlay;

/// <summary>
/// Every level the content ships, gallery and challenge, loads from where the game takes it (packed
/// or from the content server), deals its sections and completes when each piece is placed, with
/// nothing logged as an error on the way (a level the content check refuses logs one); gallery levels at
/// every difficulty.
/// </summary>
public sealed class EveryContentLevelCompletes
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachGalleryAndChallengeLevelPlaysToTheEnd(int difficulty)
    {
        // As the desktop ships them: the first ten gallery levels packed, the rest on the content server.
        using var w = new ChallengeWorld(galleryPassed: 0, configure: c => c.firebaseConfig.localLevelsCount = 10);
        // The launch hands over to the gallery after its own delay; a level loaded before that races it.
        w.RunUntil(() => w.Frame.Engine.Loop.Time.UnscaledTime > 4 && !C.Services.ScreenService.IsLoadingShowing(), what: "the gallery");
        var errors = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(line);
            sink(level, line);
        };
        try
        {
            var levels = w.Progress.LevelDescs.Cast<ProgressService.BaseLevelDesc>()
                .Concat(w.Progress.LevelChallengeDescs.Where(ChallengeWorld.HasBundle)).ToList();
            Assert.Equal(25, levels.Count);
            var played = new List<string>();
            foreach (var desc in levels)
            {
                // Gallery levels at the difficulty the player picks; a challenge brings its own rules.
                if (desc is ProgressService.LevelDesc) desc.SetDifficulty(difficulty);
                w.PlayToTheEnd(desc);
                lock (errors) Assert.True(errors.Count == 0, desc.Id + ": " + string.Join("\n", errors));
                played.Add(desc.Id);
            }
            Assert.Equal(levels.Select(d => d.Id), played);

            // The preload asks the server for every next level but the first, packed ones included; a
            // packed level the server does not hold still plays from the game's own copy.
            var asked = w.Server.Stats.Snapshot().Requests.Keys.Select(Uri.UnescapeDataString).ToList();
            bool Asked(ProgressService.LevelDesc d) => asked.Any(path => path.EndsWith("/" + d.LevelId, StringComparison.Ordinal));
            Assert.False(Asked(w.Progress.LevelDescs[0]), "the first level was asked of the server");
            Assert.All(w.Progress.LevelDescs.Skip(1), d => Assert.True(Asked(d), d.LevelId + " was never asked of the server"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
