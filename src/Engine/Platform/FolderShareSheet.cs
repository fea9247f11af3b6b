using System.Text;

namespace Pitwall.Engine.Platform;

/// <summary>
/// The desktop's share sheet: each share becomes a numbered folder of its own holding the text (subject on the
/// first line, then the text unless it only repeats the subject) and the attached files, and reports success. Only
/// the newest <see cref="MAX_SHARES"/> folders are kept. Without a folder (in-memory runs) it only keeps the shares
/// it was given, likewise the newest; with one it keeps them without their attachments, which are in the folder.
/// </summary>
public sealed class FolderShareSheet : IShareSheet
{
    /// <summary>The most shares kept, on disk and in memory; the oldest go first.</summary>
    public const int MAX_SHARES = 50;

    private readonly string? m_Folder;
    private readonly List<ShareContent> m_Shared = new();

    public FolderShareSheet(string? folder) => m_Folder = folder;

    public IReadOnlyList<ShareContent> Shared => m_Shared;

    /// <summary>The folder of the last share written, if any.</summary>
    public string? LastFolder { get; private set; }

    public bool Share(ShareContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // A shared picture is on disk already: memory keeps no second copy of it for each of the last shares.
        m_Shared.Add(m_Folder == null || content.Files.Count == 0 ? content : content with { Files = [] });
        if (m_Shared.Count > MAX_SHARES)
            m_Shared.RemoveRange(0, m_Shared.Count - MAX_SHARES);
        if (m_Folder == null)
            return true;
        try
        {
            string folder = NextFolder(m_Folder);
            Directory.CreateDirectory(folder);
            string text = content.Text == content.Subject ? content.Subject + "\n" : content.Subject + "\n" + content.Text + "\n";
            File.WriteAllText(Path.Combine(folder, "share.txt"), text, new UTF8Encoding(false));
            foreach ((string name, byte[] bytes) in content.Files)
                File.WriteAllBytes(Path.Combine(folder, SafeName(name)), bytes);
            LastFolder = folder;
            Log.Info("Shared into " + folder, "Platform");
            DropOldest(m_Folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not save the share: " + ex.Message, "Platform");
            return false;
        }
    }

    // Folder names start with their time, so name order is age order.
    private static void DropOldest(string root)
    {
        string[] folders = Directory.GetDirectories(root).Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < folders.Length - MAX_SHARES; i++)
        {
            try
            {
                Directory.Delete(folders[i], recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not remove an old share: " + ex.Message, "Platform");
            }
        }
    }

    private static string NextFolder(string root)
    {
        // To the ten-millionth of a second, and a counter after it, so that name order stays age order.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fffffff", System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 1; ; i++)
        {
            string candidate = Path.Combine(root, stamp + "-" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            if (!Directory.Exists(candidate))
                return candidate;
        }
    }

    // An attachment's name never leaves its folder.
    private static string SafeName(string name)
    {
        string file = Path.GetFileName(name);
        return file.Length == 0 || file is "." or ".." ? "attachment" : file;
    }
}
