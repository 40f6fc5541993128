using PicturePuzzle.Engine.Net;

/// <summary>The settings asset "BundleServiceConfig": where the content server is and how long a request may take.</summary>
public sealed class BundleServiceConfig
{
    public const string ResourceName = "BundleServiceConfig";

    /// <summary>The content server's base address, ending where the bundle path begins.</summary>
    public string path = "";
    public string pathPostfix = "";
    public int timeOutSec = 50;

    public string Path => path + ContentUrls.V1Folder;
    public string PathV2 => path + ContentUrls.V2Folder;
}
