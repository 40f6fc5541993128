
namespace PicturePuzzle.Sdks;

public sealed record AdErrorInfo(AdErrorCode Code, string Message, int MediatedNetworkErrorCode);
