using System.CommandLine;
using System.Globalization;

namespace Qim.Tools.Commands;

/// <summary>
/// Checks of option values made while the command line is parsed, so a bad value ends the run with one line that
/// names the option before anything is built, bound or downloaded.
/// </summary>
internal static class OptionChecks
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else is refused by name.</summary>
    public static T InRange<T>(this T option, int min, int max, string unit = "")
        where T : Option<int>
    {
        option.CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
            result.AddError($"{option.Name} must be a whole number from {min} to {max}{unit}, not '{text}'");
            return min;
        };
        return option;
    }

    public static T ExistingFile<T>(this T option)
        where T : Option => Check(option, File.Exists, "no such file");

    public static T ExistingFolder<T>(this T option)
        where T : Option => Check(option, Directory.Exists, "no such folder");

    /// <summary>An absolute http or https address.</summary>
    public static T WebAddress<T>(this T option)
        where T : Option
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count == 0) return;
            var text = result.Tokens[^1].Value;
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                result.AddError($"{option.Name} {text}: not an http:// or https:// address");
        });
        return option;
    }

    private static T Check<T>(T option, Func<string, bool> exists, string problem)
        where T : Option
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count == 0) return;
            var path = result.Tokens[^1].Value;
            if (!exists(Path.GetFullPath(path))) result.AddError($"{option.Name} {path}: {problem}");
        });
        return option;
    }
}
