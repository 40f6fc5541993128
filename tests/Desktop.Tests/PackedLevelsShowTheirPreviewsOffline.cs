/*
 * Checks on disk, without starting the game window, that the packed levels and their two kinds of
 * preview agree. It goes from each local level to its previews, then from each number within the
 * configured preview counts back to the files.
 */
using System.Text.RegularExpressions;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>With no server, a gallery tile of a packed level can only show a packed preview.</summary>
public sealed class PackedLevelsShowTheirPreviewsOffline
{
    [Fact]
    public void EveryPackedLevelFindsItsPreviewAndLockedPreviewPacked()
    {
        var local = Path.Combine(RepoRoot(), "content", "Local");
        var config = GameScene.Config().firebaseConfig;
        var levels = Directory.GetFiles(Path.Combine(local, "Levels"), "lvl_reg_*.bundle", SearchOption.AllDirectories);
        // Also keeps the loop below from passing on an empty folder.
        Assert.Equal(config.localLevelsCount, levels.Length);
        foreach (var file in levels)
        {
            // Turns lvl_reg_00012 into reg_00012, the part shared by the preview names.
            var id = Path.GetFileNameWithoutExtension(file)["lvl_".Length..];
            // A name without exactly five digits leaves the group empty, and int.Parse throws.
            var number = int.Parse(Regex.Match(id, "^reg_([0-9]{5})$").Groups[1].Value);
            // The level's own folder name is the group, and both previews must sit in a folder of
            // the same name.
            var group = Path.GetFileName(Path.GetDirectoryName(file))!;
            // The game looks in the packed folder only for level numbers up to these counts.
            Assert.True(number <= config.localPreviewCount, $"{id}: preview looked for on the server");
            Assert.True(number <= config.localPreviewLockCount, $"{id}: locked preview looked for on the server");
            Assert.True(File.Exists(Path.Combine(local, "Previews", group, $"prv_{id}.bundle")), $"{id}: preview not packed");
            Assert.True(File.Exists(Path.Combine(local, "PreviewsLock", group, $"prvl_{id}.bundle")), $"{id}: locked preview not packed");
        }
        // And every level number the game looks for locally is packed.
        var classic = Directory.GetFiles(Path.Combine(RepoRoot(), "content"), "lvl_reg_*.bundle", SearchOption.AllDirectories)
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[^5..])).ToHashSet();
        // Folders hold ten numbers each: 10 gives folder 1 and 11 gives folder 2. Numbers with no
        // level bundle anywhere under content are skipped.
        foreach (var (folder, prefix, count) in new[] { ("Previews", "prv", config.localPreviewCount), ("PreviewsLock", "prvl", config.localPreviewLockCount) })
            for (var n = 1; n <= count; n++)
                if (classic.Contains(n))
                    Assert.True(File.Exists(Path.Combine(local, folder, $"{(n - 1) / 10 + 1}", $"{prefix}_reg_{n:00000}.bundle")), $"{prefix}_reg_{n:00000} not packed");
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder until the solution file is found; past the drive
        // root, dir is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
