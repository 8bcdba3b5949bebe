using System.Globalization;

namespace Gildmere.Bench;

/// <summary>A download layout written as "COUNTxSIZE", the size in B, KiB or MiB: "8x100MiB", "10000x16KiB".</summary>
public static class DownloadLayout
{
    public static (int Count, int Length) Parse(string layout)
    {
        var parts = layout.Split('x', 2);
        var size = parts[1];
        var (digits, unit) = size.EndsWith("MiB", StringComparison.Ordinal) ? (size[..^3], 1 << 20)
            : size.EndsWith("KiB", StringComparison.Ordinal) ? (size[..^3], 1 << 10)
            : (size.TrimEnd('B'), 1);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(digits, CultureInfo.InvariantCulture) * unit);
    }
}
