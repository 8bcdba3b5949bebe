/*
 * Turns the text of a shader asset into pass or kernel records that hold complete GLSL stage
 * texts. Parse walks the lines once and gathers raw sections; only after the last line does it
 * check that passes are complete and have Stage assemble each text, so a shared section also
 * reaches stages written above it. Format errors surface as FormatException naming the origin and
 * a line. Uniforms is a separate entry point, which Shader runs on the finished stage texts to
 * learn what a pass declares. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// Reads the shader asset format: plain text, one file per shader. Directive lines start with <c>@</c>; every
/// other line belongs to the GLSL section above it.
/// <code>
/// @shader Name                    (first directive; a compute file starts with @compute Name)
/// @tag Key Value                  (any number; "RenderType" is the one replacement shaders match)
/// @common                         (GLSL put into every stage after its #version line)
/// @pass [name]                    (passes are numbered from 0 in file order)
/// @state cull=back|front|off blend=off|alpha|add|premultiplied|over ztest=always|less|lequal|equal|gequal|greater zwrite=on|off
/// @vertex / @fragment             (the pass's stages; #version 330 core when a stage names none)
/// @kernel Name                    (compute files: one kernel per section, numbered from 0; #version 430 when none)
/// </code>
/// Blank lines and <c>//</c> comments outside sections are ignored; <c>#line</c> keeps the compiler's line numbers
/// those of the file.
/// </summary>
internal static partial class ShaderFile
{
    /// <summary>
    /// Both stage strings come from Stage: a version line, the shared section if it has text, then
    /// the pass's own lines.
    /// </summary>
    public sealed record PassText(string Name, PassState State, string Vertex, string Fragment);

    public sealed record KernelText(string Name, string Source);

    /// <summary>
    /// One of the two lists is empty: a shader has no kernels and a compute file has no passes,
    /// because Parse accepts each directive only in its own kind of file. Shader.Parse reads
    /// IsCompute to refuse compute files.
    /// </summary>
    public sealed record Parsed(string Name, bool IsCompute, IReadOnlyDictionary<string, string> Tags, IReadOnlyList<PassText> Passes, IReadOnlyList<KernelText> Kernels);

    private sealed class Section(string kind, int firstLine)
    {
        public string Kind { get; } = kind;

        /// <summary>
        /// The file line just below the directive, counted from 1. Stage derives its #line numbers
        /// from it.
        /// </summary>
        public int FirstLine { get; } = firstLine;

        public StringBuilder Text { get; } = new();
    }

    /// <summary>
    /// Null text raises ArgumentNullException. The origin only labels error messages and is never
    /// opened as a path.
    /// </summary>
    public static Parsed Parse(string text, string origin)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? name = null;
        var isCompute = false;
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        // While current is null, no section is open and only blank lines and comments are accepted
        // outside directives.
        Section? common = null;
        Section? current = null;
        // A section stays null until its directive is met. Line remembers where the pass began,
        // since a missing stage shows only after the loop.
        var passes = new List<(string Name, PassState State, Section? Vertex, Section? Fragment, int Line)>();
        var kernels = new List<(string Name, Section Body)>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var number = i + 1;
            var trimmed = line.Trim();
            // The test uses the trimmed line, so an indented @ also starts a directive, even in
            // the middle of GLSL.
            if (!trimmed.StartsWith('@'))
            {
                if (current != null)
                {
                    // The untrimmed line is kept, blank ones included, so that the section has one
                    // line for each file line; dropping any would shift the compiler's line
                    // numbers.
                    current.Text.Append(line).Append('\n');
                }
                else if (trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal))
                {
                    throw Error(origin, number, $"expected a directive (@shader, @pass, @vertex, ...) before GLSL, found '{trimmed}'");
                }
                continue;
            }
            // A null separator splits on any white space, so tabs and runs of spaces between words
            // are fine. The line starts with @, so parts[0] exists.
            var parts = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var directive = parts[0];
            if (name == null && directive is not ("@shader" or "@compute"))
            {
                throw Error(origin, number, $"expected @shader or @compute first, found {directive}");
            }
            switch (directive)
            {
                case "@shader" or "@compute":
                    if (name != null || parts.Length != 2)
                    {
                        throw Error(origin, number, $"expected one {directive} line with a name");
                    }
                    name = parts[1];
                    isCompute = directive == "@compute";
                    break;
                case "@tag":
                    if (parts.Length != 3)
                    {
                        throw Error(origin, number, "expected @tag Key Value");
                    }
                    // A repeated key keeps its last value. Closing the section afterwards means
                    // that GLSL directly below a tag raises instead of joining the section above.
                    tags[parts[1]] = parts[2];
                    current = null;
                    break;
                case "@common":
                    // Both variables hold the same object, so lines appended through current end
                    // up in common.
                    common = current = new Section("common", number + 1);
                    break;
                case "@pass" when !isCompute:
                    passes.Add((parts.Length > 1 ? parts[1] : string.Empty, PassState.Default, null, null, number));
                    current = null;
                    break;
                case "@state" when passes.Count > 0:
                    passes[^1] = passes[^1] with { State = ParseState(parts, origin, number) };
                    current = null;
                    break;
                case "@vertex" or "@fragment" when passes.Count > 0:
                    current = new Section(directive[1..], number + 1);
                    // The pass holds a reference to the section, so the lines appended to it later
                    // are seen without another write to the list.
                    passes[^1] = directive == "@vertex" ? passes[^1] with { Vertex = current } : passes[^1] with { Fragment = current };
                    break;
                case "@kernel" when isCompute:
                    if (parts.Length != 2)
                    {
                        throw Error(origin, number, "expected @kernel Name");
                    }
                    current = new Section("kernel", number + 1);
                    kernels.Add((parts[1], current));
                    break;
                default:
                    throw Error(origin, number, $"{directive} is not a directive here");
            }
        }
        // Reached only by text without directives, since any other first directive has already
        // raised in the loop.
        if (name == null)
        {
            throw Error(origin, 1, "expected @shader Name or @compute Name, found none");
        }
        var passTexts = new List<PassText>();
        foreach (var pass in passes)
        {
            if (pass.Vertex == null || pass.Fragment == null)
            {
                throw Error(origin, pass.Line, "expected a pass with a @vertex and a @fragment section");
            }
            passTexts.Add(new PassText(pass.Name, pass.State, Stage(pass.Vertex, common, "330 core"), Stage(pass.Fragment, common, "330 core")));
        }
        if (!isCompute && passTexts.Count == 0)
        {
            throw Error(origin, 1, $"expected at least one @pass in shader '{name}'");
        }
        if (isCompute && kernels.Count == 0)
        {
            throw Error(origin, 1, $"expected at least one @kernel in compute shader '{name}'");
        }
        var kernelTexts = kernels.Select(k => new KernelText(k.Name, Stage(k.Body, common, "430"))).ToArray();
        return new Parsed(name, isCompute, tags, passTexts, kernelTexts);
    }

    /// <summary>The uniforms a GLSL text declares, in order of first appearance.</summary>
    public static IReadOnlyList<ShaderUniform> Uniforms(params string[] sources)
    {
        // The seen set spans all sources, so a uniform declared in both stages is listed once,
        // with the type of its first declaration.
        var result = new List<ShaderUniform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            foreach (Match match in UniformPattern().Matches(StripComments(source)))
            {
                var type = match.Groups["type"].Value;
                foreach (var declared in match.Groups["names"].Value.Split(','))
                {
                    var uniform = declared.Trim();
                    var bracket = uniform.IndexOf('[', StringComparison.Ordinal);
                    // An array is listed under its bare name: "uniform vec4 _A, _B[4];" gives _A
                    // and _B, both of type vec4.
                    if (bracket >= 0)
                    {
                        uniform = uniform[..bracket].Trim();
                    }
                    if (uniform.Length > 0 && seen.Add(uniform))
                    {
                        result.Add(new ShaderUniform(uniform, type));
                    }
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Builds one compilable text. GLSL wants #version ahead of other code, so a version line found
    /// at the top of the section is lifted above the shared code; otherwise the default is used.
    /// </summary>
    private static string Stage(Section section, Section? common, string defaultVersion)
    {
        var body = section.Text.ToString();
        var firstLine = section.FirstLine;
        var version = "#version " + defaultVersion;
        var lines = body.Split('\n');
        var skip = 0;
        while (skip < lines.Length && lines[skip].Trim().Length == 0)
        {
            skip++;
        }
        if (skip < lines.Length && lines[skip].TrimStart().StartsWith("#version", StringComparison.Ordinal))
        {
            version = lines[skip].Trim();
            skip++;
        }
        var text = new StringBuilder();
        text.Append(version).Append('\n');
        if (common != null && common.Text.Length > 0)
        {
            // The shared text ends with a line break, so the next #line directive starts on a line
            // of its own.
            text.Append(CultureInfo.InvariantCulture, $"#line {common.FirstLine}\n").Append(common.Text);
        }
        text.Append(CultureInfo.InvariantCulture, $"#line {firstLine + skip}\n");
        text.Append(string.Join('\n', lines.Skip(skip)));
        return text.ToString();
    }

    private static PassState ParseState(string[] parts, string origin, int line)
    {
        var state = PassState.Default;
        foreach (var part in parts.Skip(1))
        {
            var pair = part.Split('=');
            // A part without exactly one equals sign gets an empty value, which matches no setting
            // and so raises. Matching is case-sensitive, and a later setting overrides an earlier
            // one for the same key.
            var value = pair.Length == 2 ? pair[1] : string.Empty;
            state = (pair[0], value) switch
            {
                ("cull", "back") => state with { Cull = CullMode.Back },
                ("cull", "front") => state with { Cull = CullMode.Front },
                ("cull", "off") => state with { Cull = CullMode.Off },
                ("blend", "off") => state with { Blend = BlendMode.Off },
                ("blend", "alpha") => state with { Blend = BlendMode.Alpha },
                ("blend", "add") => state with { Blend = BlendMode.Additive },
                ("blend", "premultiplied") => state with { Blend = BlendMode.Premultiplied },
                ("blend", "over") => state with { Blend = BlendMode.Over },
                ("ztest", "always") => state with { DepthTest = DepthTest.Always },
                ("ztest", "less") => state with { DepthTest = DepthTest.Less },
                ("ztest", "lequal") => state with { DepthTest = DepthTest.LessEqual },
                ("ztest", "equal") => state with { DepthTest = DepthTest.Equal },
                ("ztest", "gequal") => state with { DepthTest = DepthTest.GreaterEqual },
                ("ztest", "greater") => state with { DepthTest = DepthTest.Greater },
                ("zwrite", "on") => state with { DepthWrite = true },
                ("zwrite", "off") => state with { DepthWrite = false },
                _ => throw Error(origin, line, $"'{part}' is not a state setting (cull, blend, ztest, zwrite)"),
            };
        }
        return state;
    }

    /// <summary>
    /// A comment becomes a space, not nothing, so the words on either side of it stay apart for the
    /// uniform pattern.
    /// </summary>
    private static string StripComments(string source) => CommentPattern().Replace(source, " ");

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it serve inside a switch
    /// expression. It adds the final full stop, so messages come without one.
    /// </summary>
    private static FormatException Error(string origin, int line, string message) =>
        new($"{origin}, line {line.ToString(CultureInfo.InvariantCulture)}: {message}.");

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp|readonly|writeonly|restrict|coherent|volatile)\s+)*(?<type>\w+)\s+(?<names>[^;]+);")]
    private static partial Regex UniformPattern();

    /// <summary>
    /// Singleline lets the dot cross line breaks for block comments; line comments still stop at
    /// the end of the line because they exclude it explicitly.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex CommentPattern();
}
