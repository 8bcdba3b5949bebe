using System.Numerics;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// A table of named shader property values that persist until changed: the base of <see cref="Material"/> and
/// <see cref="PropertyBlock"/>. Getters answer 0, zero vectors, the identity or no texture for a missing value.
/// </summary>
public abstract class PropertyContainer
{
    private readonly Dictionary<int, PropertyValue> _values = [];

    /// <summary>How many values are set.</summary>
    public int Count => _values.Count;

    /// <summary>Raised-version of the table; grows by one with every change.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.Id(name), value);

    public void SetFloat(int id, float value) => Set(id, PropertyValue.Of(value));

    public void SetInt(string name, int value) => SetInt(ShaderProperty.Id(name), value);

    public void SetInt(int id, int value) => Set(id, PropertyValue.Of(value));

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.Id(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, PropertyValue.Of(value));

    public void SetColor(string name, ColorF value) => SetVector(ShaderProperty.Id(name), value.ToVector());

    public void SetColor(int id, ColorF value) => SetVector(id, value.ToVector());

    /// <summary>Sets a rendering matrix (column vectors, see <see cref="RenderMatrix"/>).</summary>
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(ShaderProperty.Id(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Set(id, PropertyValue.Of(value));

    /// <summary>Sets a 2D texture, render texture or cube map; null unbinds it, so the global texture of that name shows.</summary>
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.Id(name), value);

    public void SetTexture(int id, Texture? value)
    {
        if (value == null)
        {
            if (_values.Remove(id))
            {
                Version++;
            }
            return;
        }
        Set(id, PropertyValue.Of(value));
    }

    public float GetFloat(string name) => TryGetValue(ShaderProperty.Id(name), out var v) ? v.AsFloat : 0;

    public int GetInt(string name) => TryGetValue(ShaderProperty.Id(name), out var v) ? v.AsInt : 0;

    public Vector4 GetVector(string name) => TryGetValue(ShaderProperty.Id(name), out var v) ? v.Vector : Vector4.Zero;

    public ColorF GetColor(string name) => ColorF.FromVector(GetVector(name));

    public Matrix4x4 GetMatrix(string name) => TryGetValue(ShaderProperty.Id(name), out var v) ? v.Matrix : Matrix4x4.Identity;

    public Texture? GetTexture(string name) => TryGetValue(ShaderProperty.Id(name), out var v) ? v.Texture : null;

    /// <summary>Whether a value of this name was set here.</summary>
    public bool HasValue(string name) => _values.ContainsKey(ShaderProperty.Id(name));

    public bool TryGetValue(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    /// <summary>The set values by name, for inspection and recording.</summary>
    public IEnumerable<KeyValuePair<string, PropertyValue>> Values =>
        _values.Select(p => new KeyValuePair<string, PropertyValue>(ShaderProperty.NameOf(p.Key), p.Value));

    /// <summary>Removes every value.</summary>
    public void Clear()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            Version++;
        }
    }

    /// <summary>Replaces this table's values with a copy of <paramref name="other"/>'s.</summary>
    public void CopyFrom(PropertyContainer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _values.Clear();
        foreach (var (id, value) in other._values)
        {
            _values[id] = value;
        }
        Version++;
    }

    internal void Set(int id, PropertyValue value)
    {
        if (id <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "Expected a shader property id from ShaderProperty.Id.");
        }
        _values[id] = value;
        Version++;
    }
}
