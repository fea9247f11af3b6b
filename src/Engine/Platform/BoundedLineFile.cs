using System.Text;

namespace Pitwall.Engine.Platform;

/// <summary>
/// A JSON-lines record that never grows without limit: past <see cref="MaxBytes"/> the file moves to "name.1"
/// (replacing the one before) and a new one starts, so at most twice the bound lies on disk. A failed write is
/// reported once and the record then stays off for the run: it is a developer's record, never worth stopping the game.
/// </summary>
public sealed class BoundedLineFile
{
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;

    private readonly object m_Lock = new();
    private long m_Size = -1;
    private bool m_Failed;

    public BoundedLineFile(string path, long maxBytes = DEFAULT_MAX_BYTES)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>The older half of the record.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>Appends one line (a newline is added); false when the record is off after a failure.</summary>
    public bool Append(string line, Action<string>? onFailure = null)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (m_Lock)
        {
            if (m_Failed)
                return false;
            try
            {
                if (m_Size < 0)
                {
                    string? folder = System.IO.Path.GetDirectoryName(Path);
                    if (!string.IsNullOrEmpty(folder))
                        Directory.CreateDirectory(folder);
                    m_Size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
                }
                if (m_Size > 0 && m_Size + bytes.Length > MaxBytes)
                {
                    File.Move(Path, PreviousPath, overwrite: true);
                    m_Size = 0;
                }
                using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
                    stream.Write(bytes);
                m_Size += bytes.Length;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_Failed = true;
                onFailure?.Invoke(e.Message);
                return false;
            }
        }
    }
}
