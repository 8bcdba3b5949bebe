namespace Gildmere.Engine.Code;

/// <summary>The answer of a supplementary metadata load.</summary>
public enum MetadataLoadCode
{
    Success,

    /// <summary>No bytes were given.</summary>
    Empty,

    /// <summary>The bytes are not a portable executable image.</summary>
    NotPortableExecutable,

    /// <summary>A portable executable without .NET metadata (a native library).</summary>
    NoMetadata,

    /// <summary>.NET metadata without an assembly definition (a module).</summary>
    NotAssembly,

    /// <summary>A valid assembly image, but of no assembly that this process has.</summary>
    AssemblyNotLoaded,

    /// <summary>A mode that the loader does not know.</summary>
    UnsupportedMode,
}
