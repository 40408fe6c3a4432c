/*
 * Defines the `build` command and runs ContentBuilder.Build with its options. Create declares the
 * options and an action that turns the outcome into an exit code: 0 for a finished build, 1 for a
 * failed one and 2 for a bad key. The action checks the key and the load methods before it creates
 * a folder, so a refusal there leaves nothing on disk. Exceptions other than BuildException,
 * IOException and UnauthorizedAccessException are not handled here.
 */
using System.CommandLine;
using System.Globalization;
using Qim.Tools.Building;
using Spectre.Console;

namespace Qim.Tools.Commands;

/// <summary>`build`: one package version from a content folder into a content tree.</summary>
internal static class BuildCommand
{
    public static Command Create(IAnsiConsole console)
    {
        var content = new Option<DirectoryInfo>("--content") { Description = "Content folder (holds package.json)", Required = true, HelpName = "DIR" }.ExistingFolder();
        var output = new Option<DirectoryInfo>("--out") { Description = "Root of the content tree to write", Required = true, HelpName = "DIR" };
        var version = new Option<string>("--version") { Description = "Package version to build, e.g. u37.0.18", Required = true };
        var channel = new Option<string>("--channel") { Description = "Lay out under the debug path, the release path, or both", DefaultValueFactory = _ => "both" };
        channel.AcceptOnlyFromAmong("debug", "release", "both");
        // The default is written out as text, "0x5A", so it passes through TryParseKey just like a
        // typed value.
        var key = new Option<string>("--key") { Description = "One-byte key of stream-method bundles (decimal or 0x hex)", DefaultValueFactory = _ => $"0x{ContentKeys.DefaultStreamKey:X2}" };
        var builtin = new Option<DirectoryInfo?>("--builtin") { Description = "Also write the built-in copy and its file list into this folder", HelpName = "DIR" };

        var command = new Command("build", "Build a package version: bundles, manifest, hash file, built-in file list") { content, output, version, channel, key, builtin };
        command.SetAction(parse =>
        {
            if (!TryParseKey(parse.GetValue(key)!, out var streamKey))
            {
                console.MarkupLine("[red]--key must be one byte, decimal or 0x hex[/]");
                return 2;
            }
            // AcceptOnlyFromAmong has already limited the value to three words, so the last arm
            // stands for "both".
            var channels = parse.GetValue(channel) switch
            {
                "debug" => new[] { ContentPaths.Debug },
                "release" => [ContentPaths.Release],
                _ => [ContentPaths.Debug, ContentPaths.Release],
            };
            try
            {
                // Build reads the definition again for itself. A missing or malformed file already
                // throws BuildException here and ends in the catch below.
                if (RefusedMethod(PackageDefinition.Read(parse.GetValue(content)!.FullName)) is { } refused)
                {
                    // Messages, names and paths are escaped throughout, because a '[' in them
                    // would otherwise be read as console markup.
                    console.MarkupLine($"[red]build failed:[/] {Markup.Escape(refused)}");
                    return 1;
                }
                // Made first, so a folder that cannot be written fails the build before any file of it is written.
                Directory.CreateDirectory(parse.GetValue(output)!.FullName);
                if (parse.GetValue(builtin) is { } builtinFolder) Directory.CreateDirectory(builtinFolder.FullName);
                var result = ContentBuilder.Build(new BuildRequest
                {
                    ContentFolder = parse.GetValue(content)!.FullName,
                    OutputFolder = parse.GetValue(output)!.FullName,
                    Version = parse.GetValue(version)!,
                    Channels = channels,
                    StreamKey = streamKey,
                    BuiltinFolder = parse.GetValue(builtin)?.FullName,
                });
                var table = new Table().AddColumns("bundle", "file", "bytes", "method");
                foreach (var b in result.Manifest.Bundles)
                    table.AddRow(Markup.Escape(b.Name), Markup.Escape(b.FileName), b.Size.ToString(CultureInfo.InvariantCulture), b.LoadMethod.ToString());
                console.Write(table);
                foreach (var folder in result.VersionFolders) console.MarkupLine($"wrote [green]{Markup.Escape(folder)}[/]");
                return 0;
            }
            catch (BuildException e)
            {
                console.MarkupLine($"[red]build failed:[/] {Markup.Escape(e.Message)}");
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.MarkupLine($"[red]build failed: cannot write the output:[/] {Markup.Escape(e.Message)}");
                return 1;
            }
        });
        return command;
    }

    // The player refuses whole-file decryption, so a bundle stored that way could never be opened by it.
    private static string? RefusedMethod(PackageDefinition definition) =>
        definition.Bundles.FirstOrDefault(b => b.LoadMethod == Engine.Assets.BundleLoadMethod.Memory) is { } bundle
            ? $"bundle {bundle.Name}: the Memory load method is refused by the player; use Plain, FileOffset or Stream"
            : null;

    /// <summary>
    /// The prefix is cut off because HexNumber does not accept "0x". Both "0x5A" and "90" give 90;
    /// "5A" without the prefix, "256", "-1" and a bare "0x" return false. NumberStyles.None refuses
    /// signs and spaces in the decimal form, and the invariant culture keeps the result independent
    /// of the machine's settings.
    /// </summary>
    internal static bool TryParseKey(string text, out byte key) =>
        text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? byte.TryParse(text.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out key)
            : byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out key);
}
