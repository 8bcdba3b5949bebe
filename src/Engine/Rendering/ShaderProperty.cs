namespace Gildmere.Engine.Rendering;

/// <summary>Process-wide numbers for shader property names: the same name always gets the same id (never 0).</summary>
public static class ShaderProperty
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = [string.Empty];

    public static int Id(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out var id))
            {
                id = s_names.Count;
                s_names.Add(name);
                s_ids.Add(name, id);
            }
            return id;
        }
    }

    /// <summary>The name an id was made from.</summary>
    public static string NameOf(int id)
    {
        lock (s_lock)
        {
            return id > 0 && id < s_names.Count
                ? s_names[id]
                : throw new ArgumentOutOfRangeException(nameof(id), id, "No shader property has this id.");
        }
    }
}
