namespace Gildmere.Sdk.Platform;

/// <summary>The host's part of an ad: shows it (for instance as an overlay over the window) and tells when it has ended.</summary>
public interface IAdPresenter
{
    /// <summary>Called on the main thread; the presenter calls <see cref="AdShowRequest.Finish"/> once the ad has ended.</summary>
    void Show(AdShowRequest request);
}
