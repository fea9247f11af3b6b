namespace Pitwall.LocalBackend.Storage;

/// <summary>Reads a value out of UTF-8 text that lasts only for the call.</summary>
internal delegate T Utf8Reader<out T>(ReadOnlySpan<byte> utf8);
