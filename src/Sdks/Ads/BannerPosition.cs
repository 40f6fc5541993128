
/*
 * Names the banner's placement; its sole member is zero, hence the default.
 */
namespace PicturePuzzle.Sdks;

public enum BannerPosition
{
    BottomCenter,
}
