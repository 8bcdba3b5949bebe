namespace Gildmere.Engine.Rendering;

/// <summary>A shader or kernel that the device could not compile or link; the message holds the compiler's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException()
    {
    }

    public ShaderCompileException(string message)
        : base(message)
    {
    }

    public ShaderCompileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary><paramref name="part"/> names the pass or kernel, e.g. "pass 0" or "kernel 'Fill'".</summary>
    public ShaderCompileException(string shader, string part, string stage, string log)
        : base($"Shader '{shader}' {part} failed to {(stage == "link" ? "link" : "compile its " + stage + " stage")}:\n{log.Trim()}")
    {
        Shader = shader;
        Stage = stage;
        CompilerLog = log;
    }

    public string? Shader { get; }

    /// <summary>"vertex", "fragment", "compute" or "link".</summary>
    public string? Stage { get; }

    public string? CompilerLog { get; }
}
