/*
 * Turns a failed request into an exception that copies the outcome out of it at construction, so
 * later changes to the request do not show here.
 */
namespace Gildmere.Engine.Net;

/// <summary>Raised by an awaited <see cref="HttpRequest.SendAsync"/> that did not succeed.</summary>
public sealed class RequestFailedException : Exception
{
    public RequestFailedException(HttpRequest request, Exception? inner = null)
        : base($"{request.Method} {request.Url} failed: {request.Error}", inner)
    {
        Result = request.Result;
        ResponseCode = request.ResponseCode;
        // With a null error this is empty, and the message ends right after "failed: ".
        Error = request.Error ?? string.Empty;
    }

    public RequestFailedException()
        : base("The request failed.")
    {
        Error = string.Empty;
    }

    public RequestFailedException(string message)
        : base(message)
    {
        Error = message;
    }

    public RequestFailedException(string message, Exception inner)
        : base(message, inner)
    {
        Error = message;
    }

    /// <summary>
    /// Set only from a request; the other constructors leave it at InProgress, the enum's zero
    /// value, and ResponseCode at 0.
    /// </summary>
    public RequestResult Result { get; }

    public long ResponseCode { get; }

    public string Error { get; }
}
