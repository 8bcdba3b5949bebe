namespace Gildmere.Engine.Particles;

/// <summary>How the renderer mixes particles and trails into the image.</summary>
public enum ParticleBlending
{
    /// <summary>Over the image by their alpha.</summary>
    Alpha,

    /// <summary>Added to the image, weighted by their alpha: overlaps brighten.</summary>
    Additive,
}
