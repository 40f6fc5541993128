
/*
 * Tells ad formats apart, selecting their settings, units, events and load states.
 */
namespace PicturePuzzle.Sdks;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
