/*
 * Serves puzzle bundles and a remote configuration file over loopback HTTP, and can answer with
 * deliberate faults to test how a client copes. FromArgs binds settings and passes them to Create,
 * which validates them, sets up the web server and builds the host; StartAsync must then run
 * before BaseAddress is meaningful. A request enters at HandleAsync, which sends it to the admin
 * endpoints, the remote configuration or a bundle file found by the path mapper. The last two ask
 * ApplyFaultAsync first whether a fault rule answers instead. Requests share the fault store and
 * the request counts, which the admin endpoints read and change while the server runs.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;

namespace PicturePuzzle.ContentServer;

/// <summary>The server: bundles under the game's URL scheme, the remote configuration and the test faults.</summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    public const string RemoteConfigPath = "/remote_config.json";
    public const string FaultsPath = "/__faults";
    public const string StatsPath = "/__stats";

    /// <summary>
    /// Web defaults write camelCase names and read them in any case, so a fault list fetched with
    /// GET can be edited and posted back.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new(JsonSerializerDefaults.Web);

    private readonly WebApplication _app;
    private readonly ContentServerOptions _options;
    private readonly ContentPathMapper _mapper;
    private readonly string _remoteConfigFile;
    private readonly ILogger _log;

    /// <summary>
    /// Starts with the rules from the options; the admin endpoint later swaps the whole list, so
    /// configured rules do not survive a POST or DELETE.
    /// </summary>
    public FaultStore Faults { get; }
    public RequestStats Stats { get; } = new();

    /// <summary>"http://127.0.0.1:PORT/" once started.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");
    /// <summary>The loopback port asked for (0 when the system picks one).</summary>
    public int Port => _options.Port;

    /// <summary>
    /// Private because it relies on options that Create has checked. The handler is registered with
    /// Run, which is terminal: no routing or other middleware of this class stands beside it, so
    /// HandleAsync has to decide every response itself.
    /// </summary>
    private ContentServerHost(WebApplication app, ContentServerOptions options)
    {
        _app = app;
        _options = options;
        _mapper = new ContentPathMapper(options.Root, options.PathPostfix);
        // Made absolute once, so a later change of the working directory cannot move the file.
        _remoteConfigFile = Path.GetFullPath(options.RemoteConfig);
        _log = app.Logger;
        Faults = new FaultStore(options.Faults);
        app.Run(HandleAsync);
    }

    /// <summary>Reads appsettings.json beside the program, then the command line (--port, --root, ...).</summary>
    public static ContentServerHost FromArgs(string[] args)
    {
        // Later sources win, so a command line switch overrides the same key in appsettings.json.
        // The switch map turns a short name such as --port into the section's key.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--port"] = $"{ContentServerOptions.Section}:Port",
                ["--root"] = $"{ContentServerOptions.Section}:Root",
                ["--remote-config"] = $"{ContentServerOptions.Section}:RemoteConfig",
                ["--postfix"] = $"{ContentServerOptions.Section}:PathPostfix",
                ["--admin"] = $"{ContentServerOptions.Section}:Admin",
            })
            .Build();
        // Binding sets only the keys that are present; the rest keep the defaults of the options
        // class.
        var options = new ContentServerOptions();
        config.GetSection(ContentServerOptions.Section).Bind(options);
        return Create(options);
    }

    /// <summary>
    /// Checks every option before building anything, so a bad setting surfaces as an
    /// ArgumentException with a readable message and no half-built server. Nothing listens yet when
    /// this returns.
    /// </summary>
    public static ContentServerHost Create(ContentServerOptions options, LogLevel minLogLevel = LogLevel.Information)
    {
        // Port 0 passes on purpose: the system then picks a free port, which StartAsync reads
        // back.
        if (options.Port is < 0 or > 65535)
            throw new ArgumentException($"port {options.Port} is out of range");
        if (options.MaxConnections < 1)
            throw new ArgumentException($"MaxConnections {options.MaxConnections} must be at least 1");
        if (options.IdleTimeoutSeconds < 1)
            throw new ArgumentException($"IdleTimeoutSeconds {options.IdleTimeoutSeconds} must be at least 1");
        if (!Directory.Exists(options.Root))
            throw new ArgumentException($"content root '{Path.GetFullPath(options.Root)}' does not exist");
        // Configured rules meet the same Validate test as posted ones, so ApplyFaultAsync can use
        // a rule's numbers without checking them again.
        foreach (var rule in options.Faults)
        {
            if (rule.Validate() is { } error)
                throw new ArgumentException($"fault '{rule.Match}': {error}");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Binds the loopback address only, so other machines cannot connect.
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections;
            // An HTTP/2 connection could otherwise carry many requests at once; with one stream
            // each, the connection limit also bounds the requests in progress.
            k.Limits.Http2.MaxStreamsPerConnection = 1;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.IdleTimeoutSeconds);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.IdleTimeoutSeconds);
            // Only GETs are served; a body has no use.
            k.Limits.MaxRequestBodySize = 64 * 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(minLogLevel);
        // The framework's request lines carry the query, which may hold a token; ours log the path only.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported by the caller in one line, not as the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // stdout carries only the "listening" line, so scripts can read it.
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // Trace is the lowest level, so log lines of all levels go to stderr.
        builder.Services.Configure<ConsoleLoggerOptions>(c => c.LogToStandardErrorThreshold = LogLevel.Trace);
        return new ContentServerHost(builder.Build(), options);
    }

    /// <summary>
    /// Call this before using BaseAddress: the real address exists only once the server has bound
    /// its socket, which matters with port 0.
    /// </summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        await _app.StartAsync(cancellationToken);
        var address = _app.Services.GetRequiredService<IServer>().Features
            .Get<IServerAddressesFeature>()!.Addresses.First();
        // Trimming and adding the slash leaves exactly one, so relative paths resolve beneath the
        // address.
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
        _log.LogInformation("serving {Root} (postfix '{Postfix}', admin {Admin})", _mapper.Root, _options.PathPostfix, _options.Admin);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public Task StopAsync() => _app.StopAsync();

    /// <summary>
    /// Stopping first signals ApplicationStopping, which cancels stalls and drips still in progress
    /// before the application is disposed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// The order of the tests matters. Admin paths come before the method check because they accept
    /// POST and DELETE, and before the counting so that reading the statistics does not alter them.
    /// </summary>
    private async Task HandleAsync(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        if (path is FaultsPath or StatsPath)
        {
            await HandleAdminAsync(ctx, path);
            return;
        }
        if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        // Counts a GET or HEAD whatever its outcome, so rejected, missing and faulted requests are
        // included.
        Stats.Count(path);
        if (path == RemoteConfigPath)
        {
            await ServeRemoteConfigAsync(ctx);
            return;
        }

        // The query is passed separately because a postfix that begins with '?' is compared with
        // it and not with the path.
        var mapped = _mapper.Map(path, ctx.Request.QueryString.Value);
        switch (mapped.Outcome)
        {
            // A malformed path gets its 400 before fault rules are consulted, so no fault can hide
            // it.
            case MapOutcome.Rejected:
                _log.LogWarning("GET {Path} -> 400 ({Reason})", path, mapped.Reason);
                ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            case MapOutcome.NotFound:
                // A fault may also answer for a bundle that does not exist. With no body to send,
                // drip and truncate return false and the 404 below stands.
                if (await ApplyFaultAsync(ctx, TargetOf(path), NoBody)) return;
                _log.LogInformation("GET {Path} -> 404 ({Reason})", path, mapped.Reason);
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
        }

        var file = mapped.FilePath!;
        // The delegate defers the read, so an ordinary request never loads the bundle into memory
        // here.
        if (await ApplyFaultAsync(ctx, TargetOf(path), async () => (byte[]?)await File.ReadAllBytesAsync(file, ctx.RequestAborted))) return;
        // Streamed from disk: a large bundle asked for by many at once costs buffers, not copies.
        long length;
        // The file can vanish or become unreadable after the mapper found it; that ends as a 404
        // instead of an unhandled exception.
        try
        {
            length = new FileInfo(file).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("GET {Path} -> 404 ({Reason})", path, e.Message);
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        ctx.Response.ContentType = "application/octet-stream";
        // Set for HEAD too, which reports the size a GET would send but gets no body.
        ctx.Response.ContentLength = length;
        if (!HttpMethods.IsHead(ctx.Request.Method))
            await ctx.Response.SendFileAsync(file, 0, length, ctx.RequestAborted);
        _log.LogInformation("GET {Path} -> 200 {Bytes} bytes", path, length);
    }

    // Faults match what the client named, decoded, without the postfix or the query.
    private string TargetOf(string path)
    {
        // "/android_v1%2FLevels%2F1%2Flvl_reg_00001" becomes "android_v1/Levels/1/lvl_reg_00001".
        // The version folder stays, so a rule can tell the two folders apart.
        var target = path.TrimStart('/').Replace("%2F", "/", StringComparison.OrdinalIgnoreCase);
        if (_options.PathPostfix.Length > 0 && !_options.PathPostfix.StartsWith('?') && target.EndsWith(_options.PathPostfix, StringComparison.Ordinal))
            target = target[..^_options.PathPostfix.Length];
        return target;
    }

    /// <summary>
    /// Reads the file again on each request, so an edit takes effect without a restart. Only a
    /// missing file or folder counts as 404.
    /// </summary>
    private async Task ServeRemoteConfigAsync(HttpContext ctx)
    {
        byte[] body;
        try
        {
            body = await File.ReadAllBytesAsync(_remoteConfigFile, ctx.RequestAborted);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            if (await ApplyFaultAsync(ctx, "remote_config.json", NoBody)) return;
            _log.LogWarning("GET {Path} -> 404 (no remote configuration file)", RemoteConfigPath);
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Checked before any fault is looked up, so a broken configuration shows as a 500 even
        // while a rule for it is set.
        if (!IsJsonObject(body))
        {
            _log.LogError("remote configuration {File} is not a JSON object; answering 500", _remoteConfigFile);
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        if (await ApplyFaultAsync(ctx, "remote_config.json", () => Task.FromResult<byte[]?>(body))) return;
        ctx.Response.ContentType = "application/json";
        await WriteBodyAsync(ctx, body);
        _log.LogInformation("GET {Path} -> 200 {Bytes} bytes", RemoteConfigPath, body.Length);
    }

    /// <summary>
    /// Parses the whole text, so a syntax error anywhere fails; a valid array, string or null fails
    /// as well.
    /// </summary>
    private static bool IsJsonObject(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static async Task WriteBodyAsync(HttpContext ctx, byte[] body)
    {
        ctx.Response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(ctx.Request.Method))
            await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
    }

    private static readonly Func<Task<byte[]?>> NoBody = () => Task.FromResult<byte[]?>(null);

    /// <returns>True when a fault answered the request.</returns>
    /// <param name="readBody">Reads the body a drip or a truncation sends; only a fault in force reads it whole.</param>
    private async Task<bool> ApplyFaultAsync(HttpContext ctx, string target, Func<Task<byte[]?>> readBody)
    {
        // Asked once per request, and before the kind is known, so a rule is taken even when it
        // then leaves the normal answer in place.
        var rule = Faults.Take(target);
        if (rule is null) return false;
        var body = rule.Kind is FaultKind.Drip or FaultKind.Truncate ? await readBody() : null;
        // A stall or a drip must not hold up the server's own shutdown.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(
            ctx.RequestAborted, _app.Lifetime.ApplicationStopping);
        var token = linked.Token;
        var path = ctx.Request.Path.Value;
        _log.LogInformation("GET {Path} -> fault {Kind} ({Match})", path, rule.Kind, rule.Match);
        try
        {
            switch (rule.Kind)
            {
                case FaultKind.Status:
                    ctx.Response.StatusCode = rule.Status;
                    return true;
                case FaultKind.Stall:
                    // A StallMs of 0 waits until the client leaves or the server stops; that
                    // cancellation lands in the catch below. A finite stall ends by dropping the
                    // connection without a response.
                    await Task.Delay(rule.StallMs > 0 ? rule.StallMs : Timeout.Infinite, token);
                    ctx.Abort();
                    return true;
                case FaultKind.Drip when body is not null:
                    ctx.Response.ContentType = "application/octet-stream";
                    ctx.Response.ContentLength = body.Length;
                    await ctx.Response.StartAsync(token);
                    // With 10 bytes and Bytes 4 the writes are 4, 4 and 2, with two pauses and
                    // none after the last. The flush makes each piece leave on its own instead of
                    // gathering in a buffer.
                    for (var sent = 0; sent < body.Length; sent += rule.Bytes)
                    {
                        await ctx.Response.Body.WriteAsync(body.AsMemory(sent, Math.Min(rule.Bytes, body.Length - sent)), token);
                        await ctx.Response.Body.FlushAsync(token);
                        if (sent + rule.Bytes < body.Length)
                            await Task.Delay(rule.IntervalMs, token);
                    }
                    return true;
                case FaultKind.Truncate when body is not null:
                    // A negative SendBytes means half: 1000 bytes send 500. Otherwise at least one
                    // byte is held back, so asking for 1000 of 1000 sends 999, and an empty body
                    // sends 0. Content-Length still promises the full size, which is how the
                    // client can notice the cut.
                    var send = rule.SendBytes < 0 ? body.Length / 2 : Math.Min(rule.SendBytes, Math.Max(0, body.Length - 1));
                    ctx.Response.ContentType = "application/octet-stream";
                    ctx.Response.ContentLength = body.Length;
                    await ctx.Response.StartAsync(token);
                    await ctx.Response.Body.WriteAsync(body.AsMemory(0, send), token);
                    await ctx.Response.Body.FlushAsync(token);
                    // An abort at once can reset the socket before the flushed bytes have left.
                    await Task.Delay(100, token);
                    ctx.Abort();
                    return true;
                default:
                    // Drip and truncate need a body; on a missing file they leave the 404 in place.
                    return false;
            }
        }
        catch (OperationCanceledException)
        {
            // The response may already be partly sent, so it cannot be turned into another answer.
            // True keeps the caller from writing to it.
            ctx.Abort();
            return true;
        }
    }

    private async Task HandleAdminAsync(HttpContext ctx, string path)
    {
        var remote = ctx.Connection.RemoteIpAddress;
        if (!_options.Admin)
        {
            // With admin off the endpoints answer 404, like a path that does not exist.
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (remote is null || !IPAddress.IsLoopback(remote))
        {
            ctx.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        if (path == StatsPath)
        {
            if (HttpMethods.IsGet(ctx.Request.Method))
                await ctx.Response.WriteAsJsonAsync(Stats.Snapshot(), _json);
            else if (HttpMethods.IsDelete(ctx.Request.Method))
                Stats.Reset();
            else
                ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        if (HttpMethods.IsGet(ctx.Request.Method))
        {
            await ctx.Response.WriteAsJsonAsync(new FaultSet { Faults = Faults.Snapshot().ToList() }, _json);
        }
        else if (HttpMethods.IsDelete(ctx.Request.Method))
        {
            Faults.Replace([]);
            _log.LogInformation("faults cleared");
        }
        else if (HttpMethods.IsPost(ctx.Request.Method))
        {
            // A body of JSON null gives no set, which is treated as an empty list and clears the
            // faults. The body size limit set in Create applies here.
            FaultSet? set;
            try
            {
                set = await JsonSerializer.DeserializeAsync<FaultSet>(ctx.Request.Body, _json, ctx.RequestAborted);
            }
            catch (JsonException e)
            {
                ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                await ctx.Response.WriteAsync("bad fault list: " + e.Message);
                return;
            }
            var rules = set?.Faults ?? [];
            // All rules are checked before any is stored, so one bad rule leaves the previous list
            // in force.
            foreach (var rule in rules)
            {
                if (rule.Validate() is { } error)
                {
                    ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                    await ctx.Response.WriteAsync($"fault '{rule.Match}': {error}");
                    return;
                }
            }
            Faults.Replace(rules);
            _log.LogInformation("faults set: {Count}", rules.Count);
        }
        else
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        }
    }
}
