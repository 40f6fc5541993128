
namespace PicturePuzzle.Sdks;

/// <summary>Where one ad unit's last load stands.</summary>
public enum AdUnitLoadState
{
    NotLoaded,
    Loading,
    Loaded,
    Failed,
}
