
/*
 * Carries the reason an ad failed to load or display to the failure callbacks.
 */
namespace PicturePuzzle.Sdks;

public sealed record AdErrorInfo(AdsNetworkErrorCode Code, string Message, int MediatedNetworkErrorCode);
