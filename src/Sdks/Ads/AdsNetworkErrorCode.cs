
/*
 * Names the causes reported in AdErrorInfo when a load or show fails.
 */
namespace PicturePuzzle.Sdks;

public enum AdsNetworkErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    InvalidAdUnitId = -5603,
    NotInitialized = -5601,
}
