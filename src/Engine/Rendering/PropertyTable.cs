namespace Gildmere.Engine.Rendering;

/// <summary>A plain property table: compute parameters, global textures, the engine's per-draw built-ins.</summary>
internal sealed class PropertyTable : PropertyContainer;
