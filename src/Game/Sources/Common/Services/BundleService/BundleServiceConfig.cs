/// <summary>The settings asset "BundleServiceConfig": where the content server is and how long a request may take.</summary>
public sealed class BundleServiceConfig
{
    public const string ResourceName = "BundleServiceConfig";
    public const string V1Folder = "android_v1%2F";
    public const string V2Folder = "android_v2%2F";

    /// <summary>The content server's base address, ending where the bundle path begins.</summary>
    public string path = "";
    public string pathPostfix = "";
    public int timeOutSec = 50;

    public string Path => path + V1Folder;
    public string PathV2 => path + V2Folder;
}
