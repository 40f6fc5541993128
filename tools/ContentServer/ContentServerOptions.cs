namespace PicturePuzzle.ContentServer;

/// <summary>Settings of the server, bound from the "ContentServer" section and the command line.</summary>
public sealed class ContentServerOptions
{
    public const string Section = "ContentServer";

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; set; } = 5077;

    /// <summary>Folder whose "&lt;path&gt;.bundle" files are served; relative to the working directory.</summary>
    public string Root { get; set; } = "content/server";

    /// <summary>The remote configuration document served at "/remote_config.json".</summary>
    public string RemoteConfig { get; set; } = "content/remote_config.json";

    /// <summary>
    /// What the game appends after the bundle path. A postfix starting with "?" must be the request's
    /// query exactly; any other postfix must end the (decoded) path and is cut off before mapping.
    /// </summary>
    public string PathPostfix { get; set; } = "";

    /// <summary>
    /// Connections held at once; one more is refused at once instead of taking memory. A download
    /// is one request on one connection, so this also bounds the downloads in flight.
    /// </summary>
    public int MaxConnections { get; set; } = 256;

    /// <summary>How long a connection may take to send its request headers, or sit idle between requests.</summary>
    public int IdleTimeoutSeconds { get; set; } = 15;

    /// <summary>Turns on the loopback-only "/__faults" and "/__stats" endpoints.</summary>
    public bool Admin { get; set; }

    /// <summary>Faults in force from the start; the admin endpoint can replace them.</summary>
    public List<FaultRule> Faults { get; set; } = [];
}
