using System.Globalization;
using System.Text;

namespace Qim.Engine.Rendering;

/// <summary>
/// Reads the one-file form of a shader: GLSL 330 stages split into passes by directive lines.
/// <code>
/// #queue 2000                  (optional; a number or opaque / transparent / overlay / background)
/// #pass Forward                (starts a pass; with several passes the name is also the tag unless #tag says otherwise)
/// #tag Forward
/// #cull back | front | off
/// #depth lessequal write       (a compare function by name, or off; then write / nowrite, or [_Prop]: a material float decides)
/// #blend off | alpha | additive | premultiplied
/// #vertex
///   ...GLSL, starting with #version 330...
/// #fragment
///   ...GLSL...
/// </code>
/// A lone pass is tagged Forward unless #tag says otherwise; a file with stages but no #pass line has one pass named "Main". Lines starting with // before the
/// first directive are comments. Other # lines (#version, #define, ...) belong to the stage they are in.
/// </summary>
public static class ShaderFile
{
    private sealed class PassBuilder(string name)
    {
        public string Name = name;
        public string? Tag;
        public CullMode Cull = CullMode.Back;
        public CompareFunction Depth = CompareFunction.LessEqual;
        public bool DepthWrite = true;
        public string? DepthWriteProperty;
        public BlendMode Blend = BlendMode.Off;
        public StringBuilder? Vertex;
        public StringBuilder? Fragment;
    }

    public static Shader Parse(string text, string shaderName, string sourceName = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        var where = sourceName.Length > 0 ? sourceName : shaderName;
        var passes = new List<PassBuilder>();
        var queue = RenderQueues.Opaque;
        PassBuilder? pass = null;
        StringBuilder? stage = null;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.Trim();
            var (word, rest) = Directive(trimmed);
            ShaderLoadException Fail(string message) => new(shaderName, $"{where} line {lineNumber}: {message}");
            PassBuilder Current()
            {
                if (pass is null)
                {
                    pass = new PassBuilder("Main");
                    passes.Add(pass);
                }
                return pass;
            }
            switch (word)
            {
                case "queue":
                    queue = ParseQueue(rest) ?? throw Fail($"'{rest}' is no render queue");
                    continue;
                case "pass":
                    pass = new PassBuilder(rest.Length > 0 ? rest.Trim('"') : $"Pass{passes.Count}");
                    passes.Add(pass);
                    stage = null;
                    continue;
                case "tag":
                    Current().Tag = rest.Trim('"');
                    continue;
                case "cull":
                    Current().Cull = Enum.TryParse<CullMode>(rest, true, out var cull) ? cull : throw Fail($"'{rest}' is no cull mode");
                    continue;
                case "blend":
                    Current().Blend = Enum.TryParse<BlendMode>(rest, true, out var blend) ? blend : throw Fail($"'{rest}' is no blend mode");
                    continue;
                case "depth":
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    var p = Current();
                    foreach (var part in parts)
                    {
                        if (part.Equals("write", StringComparison.OrdinalIgnoreCase)) p.DepthWrite = true;
                        else if (part.Equals("nowrite", StringComparison.OrdinalIgnoreCase)) p.DepthWrite = false;
                        else if (part.Equals("off", StringComparison.OrdinalIgnoreCase)) p.Depth = CompareFunction.Disabled;
                        else if (part.Length > 2 && part[0] == '[' && part[^1] == ']') p.DepthWriteProperty = part[1..^1];
                        else if (Enum.TryParse<CompareFunction>(part, true, out var f) && !int.TryParse(part, out _)) p.Depth = f;
                        else throw Fail($"'{part}' is no depth setting");
                    }
                    continue;
                case "vertex":
                    stage = Current().Vertex = new StringBuilder();
                    continue;
                case "fragment":
                    stage = Current().Fragment = new StringBuilder();
                    continue;
            }
            if (stage is not null) stage.Append(line).Append('\n');
            else if (trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal))
                throw Fail("text outside a #vertex or #fragment section");
        }
        if (passes.Count == 0) throw new ShaderLoadException(shaderName, $"{where} has no pass");
        var built = new List<ShaderPass>();
        foreach (var b in passes)
        {
            if (b.Vertex is null || b.Fragment is null)
                throw new ShaderLoadException(shaderName, $"{where}: pass '{b.Name}' needs both a #vertex and a #fragment section");
            built.Add(new ShaderPass(b.Name, b.Vertex.ToString(), b.Fragment.ToString())
            {
                Tag = b.Tag ?? (passes.Count == 1 ? ShaderPass.ForwardTag : b.Name),
                Cull = b.Cull,
                DepthTest = b.Depth,
                DepthWrite = b.DepthWrite,
                DepthWriteProperty = b.DepthWriteProperty,
                Blend = b.Blend,
            });
        }
        return new Shader(shaderName, built, queue);
    }

    /// <summary>A one-pass shader from separate stage sources (the folder form Name.vert + Name.frag).</summary>
    public static Shader FromStages(string shaderName, string vertexSource, string fragmentSource) =>
        new(shaderName, [new ShaderPass("Main", vertexSource, fragmentSource)]);

    private static (string Word, string Argument) Directive(string trimmed)
    {
        if (!trimmed.StartsWith('#')) return ("", "");
        var body = trimmed[1..];
        var space = body.IndexOf(' ');
        var word = (space < 0 ? body : body[..space]).ToLowerInvariant();
        return word switch
        {
            "queue" or "pass" or "tag" or "cull" or "blend" or "depth" or "vertex" or "fragment" => (word, space < 0 ? "" : body[(space + 1)..].Trim()),
            _ => ("", ""),
        };
    }

    private static int? ParseQueue(string text) => text.ToLowerInvariant() switch
    {
        "background" => RenderQueues.Background,
        "opaque" => RenderQueues.Opaque,
        "cutout" => RenderQueues.Cutout,
        "transparent" => RenderQueues.Transparent,
        "overlay" => RenderQueues.Overlay,
        _ => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) ? q : null,
    };
}
