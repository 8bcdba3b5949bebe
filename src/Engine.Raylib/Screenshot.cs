using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>Writes what has been drawn so far in this frame to a PNG file.</summary>
public static class Screenshot
{
    public static void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Draw what raylib still holds in its batch before reading the frame back.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                throw new IOException($"The screenshot could not be written to {full}.");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
