/*
 * The codes are plain strings rather than an enum because BackendException.Status can also hold a
 * code outside this set: FunctionsClient copies whatever status text an error reply carries, so a
 * comparison needs a fallback branch.
 */
namespace Pitwall.BackendSdk;

/// <summary>Status names that failures carry, as the callable protocol spells them.</summary>
public static class ErrorStatus
{
    public const string INVALID_ARGUMENT = "INVALID_ARGUMENT";
    public const string NOT_FOUND = "NOT_FOUND";
    public const string UNAUTHENTICATED = "UNAUTHENTICATED";
    public const string PERMISSION_DENIED = "PERMISSION_DENIED";
    public const string INTERNAL = "INTERNAL";
    public const string UNAVAILABLE = "UNAVAILABLE";
    public const string DEADLINE_EXCEEDED = "DEADLINE_EXCEEDED";
    public const string ALREADY_EXISTS = "ALREADY_EXISTS";
    public const string CANCELLED = "CANCELLED";
    public const string RESOURCE_EXHAUSTED = "RESOURCE_EXHAUSTED";
}
