namespace Gildmere.Engine.Rendering;

/// <summary>
/// Where a draw's property values come from, first match wins: the engine's built-in values, the renderer's
/// property block, the material, then the global textures. Devices resolve each uniform of a program through it.
/// </summary>
public readonly struct PropertyLookup
{
    private readonly PropertyContainer? _builtins;
    private readonly PropertyContainer? _block;
    private readonly PropertyContainer? _material;
    private readonly PropertyContainer? _globals;

    internal PropertyLookup(PropertyContainer? builtins, PropertyContainer? block, PropertyContainer? material, PropertyContainer? globals)
    {
        _builtins = builtins;
        _block = block;
        _material = material;
        _globals = globals;
    }

    public bool TryGet(int id, out PropertyValue value)
    {
        if (_builtins != null && _builtins.TryGetValue(id, out value))
        {
            return true;
        }
        if (_block != null && _block.TryGetValue(id, out value))
        {
            return true;
        }
        if (_material != null && _material.TryGetValue(id, out value))
        {
            return true;
        }
        if (_globals != null && _globals.TryGetValue(id, out value))
        {
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGet(string name, out PropertyValue value) => TryGet(ShaderProperty.Id(name), out value);
}
