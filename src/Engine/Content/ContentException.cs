namespace Gildmere.Engine.Content;

/// <summary>A content-delivery operation that could not be done; the message says what was expected and what was found.</summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
