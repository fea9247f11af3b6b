namespace Pitwall.LocalBackend.Storage;

/// <summary>Work on a read snapshot tried to write; the store runs it again on the writer.</summary>
internal sealed class WriterWantedException() : Exception("This work writes and runs on the writer.");
