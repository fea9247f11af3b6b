using System.Text;

namespace Pitwall.Engine.Platform;

/// <summary>
/// The desktop's share sheet: each share becomes a numbered folder of its own holding the text (subject on the
/// first line) and the attached files, and reports success. Without a folder (in-memory runs) it only keeps the
/// shares it was given.
/// </summary>
public sealed class FolderShareSheet : IShareSheet
{
    private readonly string? m_Folder;
    private readonly List<ShareContent> m_Shared = new();

    public FolderShareSheet(string? folder) => m_Folder = folder;

    public IReadOnlyList<ShareContent> Shared => m_Shared;

    /// <summary>The folder of the last share written, if any.</summary>
    public string? LastFolder { get; private set; }

    public bool Share(ShareContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        m_Shared.Add(content);
        if (m_Folder == null)
            return true;
        try
        {
            string folder = NextFolder(m_Folder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "share.txt"), content.Subject + "\n" + content.Text + "\n", new UTF8Encoding(false));
            foreach ((string name, byte[] bytes) in content.Files)
                File.WriteAllBytes(Path.Combine(folder, SafeName(name)), bytes);
            LastFolder = folder;
            Log.Info("Shared into " + folder, "Platform");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not save the share: " + ex.Message, "Platform");
            return false;
        }
    }

    private static string NextFolder(string root)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 1; ; i++)
        {
            string candidate = Path.Combine(root, stamp + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
