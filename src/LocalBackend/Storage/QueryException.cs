namespace Pitwall.LocalBackend.Storage;

/// <summary>A query the store refuses (bad field path, operator or value).</summary>
public sealed class QueryException(string message) : Exception(message);
