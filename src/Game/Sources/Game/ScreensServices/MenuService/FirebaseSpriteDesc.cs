/// <summary>Which picture of a tile a load is for.</summary>
public enum PlaceHolder
{
    Lock = 0,
    Preview = 1,
}

/// <summary>One preview picture a menu tile wants loaded.</summary>
public class FirebaseSpriteDesc
{
    public PlaceHolder placeHolder;
    public string storageKey = BundleCache.PreviewStorage;
    public bool isLocal;
    public string name = "";
    public int groupName;
    public string path = "";
    public bool isToImageOnComplete;

    public const string PreviewsFolder = "Previews", PreviewsLockFolder = "PreviewsLock";
    public const string RelativePathFormat = "{0}/{1}/{2}";
    public const int ServerVersion = 1;

    public string RelativePath => string.Format(RelativePathFormat, path, groupName, name);

    /// <summary>The finished picture of a level; packed with the app up to the configured level number.</summary>
    public static FirebaseSpriteDesc Preview(ProgressService.BaseLevelDesc d, bool show) => new()
    {
        placeHolder = PlaceHolder.Preview,
        isLocal = d.Number <= C.Config.firebaseConfig.localPreviewCount,
        name = d.PreviewId,
        groupName = d.GroupNumber,
        path = PreviewsFolder,
        isToImageOnComplete = show,
    };

    /// <summary>The locked (grey) picture of a level.</summary>
    public static FirebaseSpriteDesc Lock(ProgressService.BaseLevelDesc d, bool show) => new()
    {
        placeHolder = PlaceHolder.Lock,
        isLocal = d.Number <= C.Config.firebaseConfig.localPreviewLockCount,
        name = d.PreviewLockId,
        groupName = d.GroupNumber,
        path = PreviewsLockFolder,
        isToImageOnComplete = show,
    };
}
