/// <summary>Kept beside the remote configuration by the service registry; it holds nothing and does nothing.</summary>
public sealed class RemoteStoreService
{
}
