using Trevallo.Contracts;

namespace Trevallo.Kits.Backend;

/// <summary>A failed back-end call reported through a task; the error is the one a callback would have had.</summary>
public sealed class BackendCallException : Exception
{
    public BackendCallException()
        : this(new BackendError(BackendErrorCode.ConnectionError, "The back-end call failed."))
    {
    }

    public BackendCallException(string message)
        : this(new BackendError(BackendErrorCode.ConnectionError, message))
    {
    }

    public BackendCallException(string message, Exception innerException)
        : base(message, innerException) => Error = new BackendError(BackendErrorCode.ConnectionError, message);

    public BackendCallException(BackendError error)
        : base(error?.GenerateErrorReport())
    {
        ArgumentNullException.ThrowIfNull(error);
        Error = error;
    }

    public BackendError Error { get; }
}
