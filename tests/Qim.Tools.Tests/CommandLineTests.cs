/*
 * Runs the command line from ToolsCommandLine.Create inside the test process and checks exit
 * codes, printed text and what lands on disk. Help and build cases go through Run, which waits for
 * the command to end and returns its output as one string. The serving tests call InvokeAsync
 * themselves, because that command runs until its token is cancelled. They need a fixed order:
 * build the tree, start the command, wait for the port, send requests, cancel, then await the exit
 * code.
 */
using System.Net;
using Qim.Testing.Servers;
using Spectre.Console;

namespace Qim.Tools.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The Spectre console and the parser's output and error streams all write to one StringWriter,
    /// so a test finds a message whichever way it was printed. ANSI codes and colours are off, so
    /// that escape sequences cannot split the text a test looks for.
    /// </summary>
    private static (int Code, string Output) Run(params string[] args)
    {
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(writer), Ansi = AnsiSupport.No, ColorSystem = ColorSystemSupport.NoColors });
        var code = ToolsCommandLine.Create(console).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = writer, Error = writer });
        return (code, writer.ToString());
    }

    [Theory]
    [InlineData(new[] { "--help" }, new[] { "build", "serve", "fetch" })]
    [InlineData(new[] { "fetch", "--help" }, new[] { "--base <URL>", "--fallback <URL>", "--host", "--version", "--cache <DIR>", "--parallel", "--retries", "--timeout", "--trust <root.pem>" })]
    [InlineData(new[] { "build", "--help" }, new[] { "--content <DIR>", "--out <DIR>", "--version", "--channel", "--key", "--builtin <DIR>" })]
    [InlineData(new[] { "serve", "--help" }, new[] { "--root <DIR>", "--port", "--host", "--versions <versions.json>", "--faults <faults.json>", "--cert <cert.pem>", "--cert-key <key.pem>" })]
    public void Help_lists_the_commands_and_their_options(string[] args, string[] expected)
    {
        var (code, output) = Run(args);
        Assert.Equal(0, code);
        Assert.All(expected, e => Assert.Contains(e, output));
    }

    [Fact]
    public void Build_writes_the_tree_and_prints_its_bundles()
    {
        using var c = new ContentFolder();
        c.Standard();
        var (code, output) = Run("build", "--content", c.Content, "--out", c.Tree, "--version", "u9", "--channel", "release", "--key", "0x10");
        Assert.Equal(0, code);
        Assert.Contains("scenes_", output);
        Assert.True(File.Exists(Path.Combine(c.Tree, "app/hotfix/release/android/u9/defaultpackage/DefaultPackage_u9.manifest.json")));
        // The --channel option limits the build to release, so no debug branch may appear beside
        // it.
        Assert.False(Directory.Exists(Path.Combine(c.Tree, "app/hotfix/debug")));
    }

    /// <summary>
    /// 0x100 is 256, one more than a byte can hold. The codes differ by kind of fault: a key that
    /// cannot be read ends with 2, an unknown channel with 1. In each case the output folder must
    /// not even have been created.
    /// </summary>
    [Theory]
    [InlineData("--key", "0x100", 2)]
    [InlineData("--key", "ab", 2)]
    [InlineData("--channel", "beta", 1)]
    public void Build_refuses_bad_options(string option, string value, int expected)
    {
        using var c = new ContentFolder();
        c.Standard();
        var (code, _) = Run("build", "--content", c.Content, "--out", c.Tree, "--version", "u9", option, value);
        Assert.Equal(expected, code);
        Assert.False(Directory.Exists(c.Tree));
    }

    [Fact]
    public void Build_refuses_the_memory_load_method_that_the_player_cannot_open()
    {
        using var c = new ContentFolder();
        c.Write("a/x.ornis3d", "x");
        // The folder exists and the JSON is well formed, so only the load method can be the cause
        // of the refusal.
        c.Define("""{ "Bundles": [ { "Name": "a", "Folder": "a", "LoadMethod": "Memory" } ] }""");
        var (code, output) = Run("build", "--content", c.Content, "--out", c.Tree, "--version", "u9");
        Assert.Equal(1, code);
        Assert.Contains("bundle a: the Memory load method is refused by the player", output);
        Assert.False(Directory.Exists(c.Tree));
    }

    [Fact]
    public void Build_reports_a_content_fault_without_a_stack()
    {
        using var c = new ContentFolder();
        // Nothing was defined, so the content folder exists but is empty and the build stops at
        // the missing package.json.
        var (code, output) = Run("build", "--content", c.Content, "--out", c.Tree, "--version", "u9");
        Assert.Equal(1, code);
        Assert.Contains("build failed:", output);
        Assert.Contains("package.json is missing", output);
    }

    [Fact]
    public async Task Serve_runs_until_cancelled()
    {
        using var c = new ContentFolder();
        c.Standard();
        c.Build("u1");
        var faults = Path.Combine(c.Root, "faults.json");
        // A file server has no reason to answer 418 by itself, so seeing that status later shows
        // that the rule was read from this file.
        File.WriteAllText(faults, """[ { "pathContains": "manifest.sha256", "status": 418 } ]""");
        var port = FreePort.Next();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(TextWriter.Null) });
        using var cancel = new CancellationTokenSource();
        // The task is kept and not awaited here: it ends only after the token is cancelled, so
        // awaiting it now would hang the test.
        var serving = ToolsCommandLine.Create(console).Parse(["serve", "--root", c.Tree, "--port", port.ToString(), "--faults", faults]).InvokeAsync(null, cancel.Token);

        // The command starts in the background, so a request sent before the port accepts
        // connections would fail.
        Assert.True(FreePort.WaitUntilListening(port, TimeSpan.FromSeconds(10)));
        using var http = new HttpClient();
        var reply = await http.PostAsync($"http://127.0.0.1:{port}/api/game/request?cmd=LoadAppHotfix", new StringContent("{}"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("\"ver_list\":[\"u1\"]", await reply.Content.ReadAsStringAsync());
        var faulted = await http.GetAsync($"http://127.0.0.1:{port}/app/hotfix/debug/android/u1/defaultpackage/DefaultPackage_u1.manifest.sha256");
        Assert.Equal((HttpStatusCode)418, faulted.StatusCode);

        cancel.Cancel();
        // Cancelling counts as a normal end, hence 0. The time limit turns a server that ignores
        // the token into a failed test instead of a hang.
        Assert.Equal(0, await serving.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [NeedsToolFact("openssl")]
    public async Task Serve_speaks_https_with_a_pem_certificate()
    {
        using var c = new ContentFolder();
        c.Standard();
        c.Build("u1");
        using var ca = TestCertificateAuthority.Create();
        var issued = ca.Issue("localhost");
        var port = FreePort.Next();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(TextWriter.Null) });
        using var cancel = new CancellationTokenSource();
        var serving = ToolsCommandLine.Create(console).Parse(["serve", "--root", c.Tree, "--port", port.ToString(), "--cert", issued.CertificatePem, "--cert-key", issued.KeyPem]).InvokeAsync(null, cancel.Token);
        Assert.True(FreePort.WaitUntilListening(port, TimeSpan.FromSeconds(10)));

        using var handler = new HttpClientHandler
        {
            // Name checks stay standard; only the root is the test's own.
            ServerCertificateCustomValidationCallback = (_, cert, _, errors) =>
            {
                // The mask removes the chain error bit. An untrusted root alone leaves 0 and goes
                // on to the chain check below, while a name mismatch leaves a bit set and is
                // refused.
                if (cert is null || (errors & ~System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors) != 0) return false;
                using var chain = new System.Security.Cryptography.X509Certificates.X509Chain();
                // With CustomRootTrust only the roots in CustomTrustStore count, so the test
                // authority need not be installed on the machine.
                chain.ChainPolicy.TrustMode = System.Security.Cryptography.X509Certificates.X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.Add(ca.Root);
                // A chain policy checks revocation online by default, which could fail for
                // certificates of a test authority.
                chain.ChainPolicy.RevocationMode = System.Security.Cryptography.X509Certificates.X509RevocationMode.NoCheck;
                return chain.Build(cert);
            },
        };
        using var http = new HttpClient(handler);
        var reply = await http.GetAsync($"https://localhost:{port}/versions.json");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);

        cancel.Cancel();
        Assert.Equal(0, await serving.WaitAsync(TimeSpan.FromSeconds(10)));
        // A certificate without its key is refused with 2. Run blocks until the command ends, so
        // this line returns only because serving does not start.
        Assert.Equal(2, Run("serve", "--root", c.Tree, "--cert", issued.CertificatePem).Code);
    }
}
