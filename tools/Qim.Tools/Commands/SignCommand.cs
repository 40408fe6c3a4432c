/*
 * Makes a detached signature for a file, or a new key pair, and leaves the cryptography to
 * GameCodeSignature. The action chooses between two paths: a folder given with --new-key goes to
 * WriteKeyPair and the other inputs are not looked at, otherwise SignFile checks its inputs, signs
 * and writes the result next to the file. Problems found by a check go through Fail, while file
 * and argument exceptions are caught in the action; both print a "sign failed" line and give exit
 * code 1.
 */
using System.CommandLine;
using Qim.Engine.Loading;
using Spectre.Console;

namespace Qim.Tools.Commands;

/// <summary>
/// `sign`: writes the detached signature that lets the player accept a persistent copy of a game assembly, for one
/// assembly name and content version; `sign --new-key DIR` makes the key pair (keep private.pem off the device).
/// </summary>
internal static class SignCommand
{
    /// <summary>
    /// No option is marked as required, because the two modes need different ones and the parser
    /// cannot tell them apart. SignFile does those checks itself.
    /// </summary>
    public static Command Create(IAnsiConsole console)
    {
        var key = new Option<FileInfo?>("--key") { Description = "Private key file (PEM, P-256)" };
        var version = new Option<string?>("--version") { Description = "Content version the copy belongs to, e.g. u37.0.18" };
        var name = new Option<string?>("--name") { Description = "Assembly name the copy is loaded as, e.g. QimModule.dll (default: the file name without .bytes)" };
        var newKey = new Option<DirectoryInfo?>("--new-key") { Description = "Write a new key pair (private.pem, public.pem) into this folder and stop" };
        var file = new Argument<FileInfo?>("file") { Description = "The assembly copy to sign; the signature goes to <file>.sig", Arity = ArgumentArity.ZeroOrOne };

        var command = new Command("sign", "Sign a game-code copy for the player's HotDll folder, or make a key pair") { key, version, name, newKey, file };
        command.SetAction(parse =>
        {
            try
            {
                if (parse.GetValue(newKey) is { } folder) return WriteKeyPair(console, folder);
                return SignFile(console, parse.GetValue(key), parse.GetValue(version), parse.GetValue(name), parse.GetValue(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                console.MarkupLine($"[red]sign failed:[/] {Markup.Escape(e.Message)}");
                return 1;
            }
        });
        return command;
    }

    private static int WriteKeyPair(IAnsiConsole console, DirectoryInfo folder)
    {
        var privatePath = Path.Combine(folder.FullName, "private.pem");
        var publicPath = Path.Combine(folder.FullName, "public.pem");
        // One of the two files is enough to refuse, so a lone public.pem is not paired with a
        // private key it does not belong to.
        if (File.Exists(privatePath) || File.Exists(publicPath))
            return Fail(console, $"{folder.FullName} already holds a key pair; a new one would orphan every signature made with it");
        Directory.CreateDirectory(folder.FullName);
        var (privatePem, publicPem) = GameCodeSignature.CreateKeyPair();
        // CreateNew makes the open fail if private.pem has appeared since the check above, instead
        // of overwriting it.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The mode is given at creation, so the key is not readable by group or others even for a
        // moment, as it could be with a later chmod. Setting this property on Windows throws,
        // hence the guard.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(privatePath, System.Text.Encoding.ASCII, options)) writer.Write(privatePem);
        File.WriteAllText(publicPath, publicPem);
        console.MarkupLine($"key pair written: {Markup.Escape(privatePath)} (private, owner-only), {Markup.Escape(publicPath)}");
        return 0;
    }

    /// <summary>
    /// Missing options are reported before missing files, and nothing is written until the
    /// signature has been made.
    /// </summary>
    private static int SignFile(IAnsiConsole console, FileInfo? key, string? version, string? name, FileInfo? file)
    {
        if (key is null) return Fail(console, "--key is required to sign");
        if (string.IsNullOrEmpty(version)) return Fail(console, "--version is required to sign");
        if (file is null) return Fail(console, "the file to sign is required");
        if (!file.Exists) return Fail(console, $"no file {file.FullName}");
        if (!key.Exists) return Fail(console, $"no key file {key.FullName}");
        // Without --name, QimModule.dll.bytes is signed as QimModule.dll. The name goes into the
        // signature together with the version, so it has to be the one the copy is loaded as.
        var assemblyName = string.IsNullOrEmpty(name) ? Path.GetFileName(file.Name).Replace(".bytes", "", StringComparison.OrdinalIgnoreCase) : name;
        var signature = GameCodeSignature.Sign(File.ReadAllText(key.FullName), assemblyName, version, File.ReadAllBytes(file.FullName));
        var output = file.FullName + GameCodeSignature.FileSuffix;
        // Signing the same file again replaces its earlier signature.
        File.WriteAllBytes(output, signature);
        console.MarkupLine($"signed {Markup.Escape(assemblyName)} {Markup.Escape(version)}: {Markup.Escape(output)}");
        return 0;
    }

    /// <summary>
    /// Returns the exit code so that a check can report and leave in one statement. Escaping keeps
    /// square brackets in a path from being read as console markup.
    /// </summary>
    private static int Fail(IAnsiConsole console, string message)
    {
        console.MarkupLine($"[red]sign failed:[/] {Markup.Escape(message)}");
        return 1;
    }
}
