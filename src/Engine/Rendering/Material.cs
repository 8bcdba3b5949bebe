namespace Gildmere.Engine.Rendering;

/// <summary>
/// A shader with a table of named property values that persists on the material: a value stays until it is
/// set again, across draws and frames. A renderer's <see cref="PropertyBlock"/> overrides it per draw; the
/// global textures (<see cref="Gpu.SetGlobalTexture(string, Texture?)"/>) fill textures it lacks. The engine
/// assigns texture units itself.
/// </summary>
public sealed class Material : PropertyContainer
{
    private Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
        : this((source ?? throw new ArgumentNullException(nameof(source))).Shader)
    {
        Name = source.Name;
        CopyFrom(source);
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int PassCount => _shader.PassCount;

    /// <summary>Whether the material's shader declares a uniform of this name (set or not).</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);

    public bool HasProperty(int id) => _shader.HasProperty(id);

    public int FindPass(string name) => _shader.FindPass(name);

    public override string ToString() => $"Material '{Name}' ({_shader.Name})";
}
