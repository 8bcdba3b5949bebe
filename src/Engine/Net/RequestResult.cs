namespace Gildmere.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum RequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
