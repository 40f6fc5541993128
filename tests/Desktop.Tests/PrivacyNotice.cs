namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The privacy notice a first run asks about. Tests of other things start from a data folder in
/// which an earlier run already agreed, so the launch goes on as it did before the notice.
/// </summary>
internal static class PrivacyNotice
{
    /// <summary>A new temporary data folder whose progress records the current notice as accepted.</summary>
    public static string AcceptedFolder(string prefix)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        SeedAccepted(folder);
        return folder;
    }

    public static void SeedAccepted(string folder)
    {
        var version = (int)new ScriptableGameConfig().adsConfig.privacyVersion;
        File.WriteAllText(Path.Combine(folder, ProgressService.SaveFileName),
            "{\"StringData\":[],\"IntData\":[{\"Key\":\"prv_v\",\"Value\":" + version + "}],\"FloatData\":[]," +
            "\"BoolData\":[{\"Key\":\"prv_acc\",\"Value\":true}]}");
    }
}
