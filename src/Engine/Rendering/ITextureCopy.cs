namespace Gildmere.Engine.Rendering;

/// <summary>
/// A device that copies one render texture's colour into another of the same size and format without a draw.
/// The engine uses it for plain copies between such textures, where it gives the same texels as drawing with
/// the copy shader; devices without it get the draw.
/// </summary>
public interface ITextureCopy
{
    void Copy(RenderTexture source, RenderTexture destination);
}
