namespace Pitwall.LocalBackend.Storage;

/// <summary>A document as stored: its path and its fields as JSON text (null when deleted).</summary>
public readonly record struct StoredDocument(string Path, string? Json);
