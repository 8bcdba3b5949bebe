namespace Gildmere.Engine.Code;

/// <summary>How a supplementary metadata image must match the compiled assembly it stands beside.</summary>
public enum MetadataMode
{
    /// <summary>The image may hold more than the compiled assembly: only the assembly's identity must match.</summary>
    Superset,
}
