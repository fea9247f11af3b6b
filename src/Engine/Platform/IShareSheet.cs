namespace Pitwall.Engine.Platform;

/// <summary>What is handed to the phone's share sheet: a subject or title, a text, and image files.</summary>
public sealed record ShareContent(string Subject, string Text, IReadOnlyList<(string FileName, byte[] Bytes)> Files);

/// <summary>The phone's native share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Opens the sheet with the content; the answer says whether it was shared.</summary>
    bool Share(ShareContent content);
}
