/*
 * Drives the sign command in the test process in both of its uses, making a key pair with
 * --new-key and signing a file with --key. Signatures are checked by GameCodeSignature with the
 * public key that the command wrote, so the signing and verifying sides are tested together. Files
 * live in a temporary folder that belongs to one test and is deleted after it.
 */
using Qim.Engine.Loading;
using Spectre.Console;

namespace Qim.Tools.Tests;

public sealed class SignCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-sign-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Output) Run(params string[] args)
    {
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(writer), Ansi = AnsiSupport.No, ColorSystem = ColorSystemSupport.NoColors });
        var code = ToolsCommandLine.Create(console).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = writer, Error = writer });
        return (code, writer.ToString());
    }

    [Fact]
    public void A_new_key_pair_signs_a_copy_that_verifies_for_its_name_and_version_only()
    {
        var keys = Path.Combine(_folder, "keys");
        Assert.Equal(0, Run("sign", "--new-key", keys).Code);
        // The signed name is QimModule.dll, without the .bytes ending, and verification has to use
        // that same name.
        var copy = Path.Combine(_folder, "QimModule.dll.bytes");
        File.WriteAllBytes(copy, [0x4D, 0x5A, 7, 7, 7]);

        var (code, output) = Run("sign", "--key", Path.Combine(keys, "private.pem"), "--version", "u37.0.18", copy);

        Assert.Equal(0, code);
        Assert.Contains("signed QimModule.dll u37.0.18", output);
        var publicKey = File.ReadAllText(Path.Combine(keys, "public.pem"));
        Assert.True(GameCodeSignature.VerifyFile(publicKey, "QimModule.dll", "u37.0.18", copy, out _));
        // The file is unchanged, so this fails only because the signature also covers the version.
        Assert.False(GameCodeSignature.VerifyFile(publicKey, "QimModule.dll", "u37.0.17", copy, out _));
        // The private key may be read and written by its owner alone. Windows has no such file
        // modes, and asking for them there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, "private.pem")));
    }

    [Fact]
    public void Bad_requests_fail_with_one_line_and_write_nothing()
    {
        var keys = Path.Combine(_folder, "keys");
        // The pair has to exist first: the first case below needs a folder that is already taken,
        // and the others need its key files.
        Run("sign", "--new-key", keys);
        var copy = Path.Combine(_folder, "Assembly-Tarvo.dll.bytes");
        File.WriteAllBytes(copy, [1]);

        // Each case has one thing wrong and the rest in order, so the message can be tied to that
        // fault.
        var cases = new (string[] Args, string Says)[]
        {
            (["sign", "--new-key", keys], "already holds a key pair"),
            (["sign", "--key", Path.Combine(keys, "public.pem"), "--version", "u1", copy], "public key only"),
            (["sign", "--key", Path.Combine(keys, "private.pem"), copy], "--version is required"),
            (["sign", "--key", Path.Combine(keys, "private.pem"), "--version", "u1", Path.Combine(_folder, "none.bytes")], "no file"),
        };
        foreach (var (args, says) in cases)
        {
            var (code, output) = Run(args);
            Assert.Equal(1, code);
            Assert.Contains(says, output);
        }
        // A signature would be written beside the copy under this suffix, so its absence shows
        // that no refused run got that far.
        Assert.False(File.Exists(copy + GameCodeSignature.FileSuffix));
    }
}
