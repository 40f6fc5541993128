/// <summary>
/// Tracks one bundle request; a cached answer goes from None straight to Succeeded.
/// </summary>
public enum BundleResponseStatus
{
    None = 0,
    InProcess = 1,
    Succeeded = 2,
    Failed = 3,
}
