using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Functions;

/// <summary>A handler's refusal with a callable status (see <see cref="ErrorStatus"/>); nothing of the call is written.</summary>
public sealed class FunctionException(string status, string message) : Exception(message)
{
    public string Status { get; } = status;

    /// <summary>A bad request.</summary>
    public static FunctionException InvalidArgument(string message) => new(ErrorStatus.INVALID_ARGUMENT, message);

    /// <summary>Something the request names does not exist.</summary>
    public static FunctionException NotFound(string message) => new(ErrorStatus.NOT_FOUND, message);

    /// <summary>The caller may not do this.</summary>
    public static FunctionException PermissionDenied(string message) => new(ErrorStatus.PERMISSION_DENIED, message);
}
