namespace PicturePuzzle.Engine.Net;

public enum DownloadStatus
{
    None = 0,
    InProcess = 1,
    Succeeded = 2,
    Failed = 3,
}

public enum DownloadFailure
{
    None,
    /// <summary>Not an absolute http or https URL.</summary>
    BadUrl,
    /// <summary>No connection, refused, reset before the headers.</summary>
    Network,
    /// <summary>The server answered with a status outside 2xx.</summary>
    HttpStatus,
    Timeout,
    Cancelled,
    /// <summary>Announced or sent more than the size cap.</summary>
    TooLarge,
    /// <summary>Fewer bytes than the Content-Length announced.</summary>
    Truncated,
}

/// <summary>The outcome of one GET. <see cref="Data"/> is set only on success.</summary>
public sealed record DownloadResult(DownloadFailure Failure, int StatusCode, byte[]? Data, string Error)
{
    public bool Succeeded => Failure == DownloadFailure.None;

    public static DownloadResult Success(int statusCode, byte[] data) => new(DownloadFailure.None, statusCode, data, "");

    public static DownloadResult Fail(DownloadFailure failure, string error, int statusCode = 0) =>
        new(failure, statusCode, null, error);
}
