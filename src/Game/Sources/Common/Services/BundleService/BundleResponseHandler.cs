public interface IBundleResponseHandler
{
    string Url { get; }
}

/// <summary>
/// The status of one bundle request, shared by every caller of its URL while it runs. Completed
/// is raised by each outcome; callers may give a request up with <see cref="SetFailResult()"/>,
/// and the download's own outcome still follows on the same handler.
/// </summary>
public sealed class BundleResponseHandler<T> : IBundleResponseHandler where T : class
{
    public BundleResponseHandler(string url, ProgressNotifier? progress)
    {
        Url = url;
        Progress = progress;
    }

    public BundleResponseStatus Status { get; private set; }
    public T? Result { get; private set; }
    public string Url { get; }
    /// <summary>Null for an answer from the bundle cache.</summary>
    public ProgressNotifier? Progress { get; }
    /// <summary>Why the request failed; empty otherwise.</summary>
    public string Error { get; private set; } = "";

    public event Action<BundleResponseHandler<T>>? Completed;

    public void SetInProcess() => Status = BundleResponseStatus.InProcess;

    /// <summary>The first asset of type T in the bundle's order; a bundle without one fails.</summary>
    public void SetSuccessResult(LoadedBundle? bundle)
    {
        Result = bundle?.FirstAsset<T>();
        Status = Result != null ? BundleResponseStatus.Succeeded : BundleResponseStatus.Failed;
        Error = Result != null ? "" : bundle == null ? "no bundle" : "the bundle holds no " + typeof(T).Name;
        Completed?.Invoke(this);
    }

    public void SetFromCache(T asset)
    {
        Result = asset;
        Status = BundleResponseStatus.Succeeded;
        Completed?.Invoke(this);
    }

    /// <summary>Gives the request up; its download runs on and sets its own outcome here when it ends.</summary>
    public void SetFailResult() => Fail("given up by the caller");

    internal void Fail(string error)
    {
        Result = null;
        Error = error;
        Status = BundleResponseStatus.Failed;
        Completed?.Invoke(this);
    }
}
