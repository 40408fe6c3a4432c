/*
 * Runs the command-line tools with one bad value per case and checks how they refuse it. Each row
 * pairs a command line with text expected in the answer. The test fills in the placeholders, runs
 * the command through ToolsProcess, then checks the exit code and the combined output. xUnit makes
 * a new instance per row, so each case builds its own content folder and disposes it afterwards.
 */
using System.Net;
using System.Net.Sockets;

namespace Qim.Tools.Tests;

/// <summary>The tools as a new user meets them: every bad value ends in one line that names it and a non-zero exit.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly ContentFolder _c = new();

    public BadInputTests()
    {
        _c.Standard();
        _c.Build("u1");
    }

    public void Dispose() => _c.Dispose();

    // "{tree}" and "{content}" stand for the fixture's folders; "{busy}" for a port another socket holds.
    [Theory]
    [InlineData("build --content {content} --out /proc/qim-tree --version u2", "build failed: cannot write the output:")]
    [InlineData("build --content {content} --out {tree} --version u2 --builtin /proc/qim-builtin", "build failed: cannot write the output:")]
    [InlineData("build --content /tmp/qim-nowhere --out {tree} --version u2", "--content /tmp/qim-nowhere: no such folder")]
    [InlineData("serve --root /tmp/qim-nowhere", "--root /tmp/qim-nowhere: no such folder")]
    [InlineData("serve --root {tree} --port 99999", "--port must be a whole number from 0 to 65535, not '99999'")]
    [InlineData("serve --root {tree} --port http", "--port must be a whole number from 0 to 65535, not 'http'")]
    [InlineData("serve --root {tree} --port {busy}", "cannot listen on 127.0.0.1:")]
    [InlineData("serve --root {tree} --versions /tmp/qim-nowhere.json", "--versions /tmp/qim-nowhere.json: no such file")]
    [InlineData("serve --root {tree} --versions {content}/publishresource/Text/Hello.ornis3d --port 0", "cannot read the version list")]
    [InlineData("serve --root {tree} --faults /tmp/qim-nowhere.json", "--faults /tmp/qim-nowhere.json: no such file")]
    [InlineData("serve --root {tree} --cert {content}/package.json --cert-key {content}/package.json --port 0", "cannot read the certificate")]
    [InlineData("fetch --base http://127.0.0.1:9/x --version u1 --cache /proc/qim-cache", "--cache /proc/qim-cache cannot be used:")]
    [InlineData("fetch --base http://127.0.0.1:9/x --version u1 --cache {content}/package.json", "cannot be used:")]
    [InlineData("fetch --base http://127.0.0.1:9/x --version u1 --cache {tree}/c --parallel 0", "--parallel must be a whole number from 1 to 64, not '0'")]
    [InlineData("fetch --base http://127.0.0.1:9/x --version u1 --cache {tree}/c --timeout -5", "--timeout must be a whole number from 1 to 86400 seconds, not '-5'")]
    [InlineData("fetch --base http://127.0.0.1:9/x --version u1 --cache {tree}/c --retries 2.5", "--retries must be a whole number from 0 to 100, not '2.5'")]
    [InlineData("fetch --base 127.0.0.1/x --version u1 --cache {tree}/c", "--base 127.0.0.1/x: not an http:// or https:// address")]
    [InlineData("fetch --base http://127.0.0.1:9/x --version u1 --cache {tree}/c --trust /tmp/qim-nowhere.pem", "--trust /tmp/qim-nowhere.pem: no such file")]
    public void Bad_input_is_refused_in_one_line(string command, string message)
    {
        // Held open until the test ends, so the port is still taken while the tool runs. Port 0
        // lets the system pick a free one, and rows without "{busy}" simply ignore it.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var args = command
            .Replace("{tree}", _c.Tree).Replace("{content}", _c.Content)
            .Replace("{busy}", ((IPEndPoint)busy.LocalEndpoint).Port.ToString())
            .Split(' ');

        var run = ToolsProcess.Run(args);

        Assert.NotEqual(0, run.ExitCode);
        // Both streams are joined, so the message may arrive on either one. Blank lines are
        // dropped and don't count.
        var lines = (run.Output + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Silence fails here as well as extra lines, which makes lines[0] valid below. The failure
        // text shows the full output, so a stack trace can be read in the test report.
        Assert.True(lines.Length == 1, $"expected one line, got:\n{run.Output}{run.Error}");
        Assert.Contains(message, lines[0]);
        // The .NET runtime starts its crash report with "Unhandled exception", so this rejects a
        // crash whose single line happens to contain the expected text.
        Assert.DoesNotContain("Unhandled", lines[0]);
    }
}
