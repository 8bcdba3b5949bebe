namespace Gildmere.Engine.Rendering;

/// <summary>The render pipeline's settings: its render features, in order.</summary>
public sealed class RenderPipeline
{
    private readonly List<RenderFeature> _features = [];

    internal RenderPipeline()
    {
    }

    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>Adds a feature and runs its creation step.</summary>
    public void Add(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        _features.Add(feature);
        feature.Create();
    }

    public bool Remove(RenderFeature feature) => _features.Remove(feature);

    /// <summary>Runs the creation step again, as after an edit of the feature's settings.</summary>
    public void Recreate(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (!_features.Contains(feature))
        {
            throw new InvalidOperationException($"Feature '{feature.Name}' is not in the pipeline.");
        }
        feature.Create();
    }
}
