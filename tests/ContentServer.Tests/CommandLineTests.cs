/*
 * Starts the content server as a separate dotnet process and checks what a script would see: its
 * first output line, its error text and its exit code. The first test leaves the server running
 * and fetches a file from it, so it must kill the process itself; the other two expect the server
 * to stop on its own. Waits for output are limited to 20 seconds, so a hanging server fails the
 * test instead of blocking the run.
 */
using System.Diagnostics;

namespace PicturePuzzle.ContentServer.Tests;

public sealed class ServerRunsFromTheCommandLine
{
    [Fact]
    public async Task PortZeroPrintsTheChosenUrlFirstAndServes()
    {
        var root = Directory.CreateTempSubdirectory("pp-cli-").FullName;
        TestServer.Write(root, "Levels/1/lvl_reg_00001.bundle", TestServer.Level);
        var dll = Path.Combine(AppContext.BaseDirectory, "PicturePuzzle.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--port", "0", "--root", root, "--postfix", "?alt=media" })
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // The handler drops the text, but reading it keeps the error pipe from filling up and
        // blocking the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.NotNull(first);
            Assert.Matches(@"^listening http://127\.0\.0\.1:\d+/$", first);

            using var http = new HttpClient();
            // The address has escaped slashes and no ".bundle" ending, yet it must return the
            // bytes of the file written above. Its query equals the postfix given on the command
            // line.
            var url = first["listening ".Length..] + "android_v2%2FLevels%2F1%2Flvl_reg_00001?alt=media";
            Assert.Equal(TestServer.Level, await http.GetByteArrayAsync(url));
        }
        finally
        {
            // The server does not end by itself here. Waiting for its exit before the delete keeps
            // it from still using the folder.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task MissingRootExitsWithAMessage()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PicturePuzzle.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { dll, "--port", "0", "--root", "/nonexistent/pp-root" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading ends when the process closes its error stream, so a server that started anyway
        // would run into the timeout.
        var error = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
        await process.WaitForExitAsync();
        // A missing root exits with 2 and a taken port with 3, so a caller can tell them apart.
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("does not exist", error);
    }

    [Fact]
    public async Task ATakenPortExitsWithOneClearLineAndNoStackTrace()
    {
        // Port 0 lets the system choose a free port. The listener holds it until the test ends, so
        // the server finds it taken.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var root = Directory.CreateTempSubdirectory("pp-cli-").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "PicturePuzzle.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { dll, "--port", port.ToString(), "--root", root })
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            // This read starts before the error stream is awaited, so that neither pipe can fill
            // up and stall the process.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync();
            Assert.Equal(3, process.ExitCode);
            Assert.DoesNotContain("listening", await output);
            Assert.Contains($"127.0.0.1:{port} is in use", error);
            // A .NET stack trace begins its frames with this indented "at".
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
