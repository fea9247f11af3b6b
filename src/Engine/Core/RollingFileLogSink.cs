/*
 * Appends formatted log lines to one current file and shifts full files along a numbered series.
 * Write does its file work under m_Gate, opening the file on the first line and calling Roll when
 * the next line would pass the limit. OpenFile and Roll rely on that lock and share the writer and
 * its tracked size. An I/O or access error sets m_Failed, after which this instance drops its
 * lines.
 */
using System.Text;

namespace Pitwall.Engine;

/// <summary>Writes log lines to a file in the data folder, starting a new one past a size and keeping a few old ones.</summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const long DEFAULT_MAX_BYTES = 2 * 1024 * 1024;
    public const int DEFAULT_KEEP = 4;

    private readonly object m_Gate = new();
    private readonly string m_Directory;
    private readonly string m_BaseName;
    private readonly long m_MaxBytes;
    private readonly int m_Keep;
    private StreamWriter? m_Writer;
    /// <summary>
    /// Bytes in the current file, counted here so that Write needn't ask the file system for each
    /// line.
    /// </summary>
    private long m_Size;
    private bool m_Failed;

    /// <summary>
    /// Touches no disk: the folder and file are created by the first Write. A keep of 0 is allowed
    /// and means that a full file is deleted instead of numbered.
    /// </summary>
    public RollingFileLogSink(string directory, string baseName = "pitwall", long maxBytes = DEFAULT_MAX_BYTES, int keep = DEFAULT_KEEP)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        m_Directory = Path.GetFullPath(directory);
        m_BaseName = baseName;
        m_MaxBytes = maxBytes;
        m_Keep = keep;
    }

    /// <summary>The file being written.</summary>
    public string CurrentPath => Path.Combine(m_Directory, m_BaseName + ".log");

    public void Write(LogLevel level, string category, string message)
    {
        string line = Log.Format(level, category, message);
        lock (m_Gate)
        {
            if (m_Failed)
                return;
            try
            {
                // The extra byte is the newline written below. UTF-8 bytes are counted, not
                // characters, to match the stream's encoding.
                int bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (m_Writer == null)
                    OpenFile();
                else if (m_Size + bytes > m_MaxBytes)
                    Roll();
                m_Writer!.Write(line);
                m_Writer.Write('\n');
                m_Writer.Flush();
                m_Size += bytes;
            }
            catch (IOException ex)
            {
                // One complaint to stderr, then quiet: a full disk must not flood the other sinks.
                m_Failed = true;
                Console.Error.WriteLine($"Log file '{CurrentPath}' stopped: {ex.Message}");
            }
            catch (UnauthorizedAccessException ex)
            {
                m_Failed = true;
                Console.Error.WriteLine($"Log file '{CurrentPath}' stopped: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// A Write after this finds no writer and opens the file again in append mode.
    /// </summary>
    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Writer?.Dispose();
            m_Writer = null;
        }
    }

    private void OpenFile()
    {
        Directory.CreateDirectory(m_Directory);
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Lines from earlier runs count towards the limit, and a file already at it is rolled
        // before anything is added.
        m_Size = stream.Length;
        m_Writer = new StreamWriter(stream, new UTF8Encoding(false));
        if (m_Size >= m_MaxBytes)
            Roll();
    }

    private void Roll()
    {
        m_Writer?.Dispose();
        m_Writer = null;
        // pitwall.log becomes pitwall.1.log, .1 becomes .2, and the oldest goes.
        for (int i = m_Keep; i >= 1; i--)
        {
            // Runs from the highest number down, so each target has already been moved on: with a
            // keep of 2, .1 goes to .2 before the current file goes to .1.
            string from = i == 1 ? CurrentPath : Numbered(i - 1);
            string to = Numbered(i);
            if (!File.Exists(from))
                continue;
            if (i == m_Keep && File.Exists(to))
                File.Delete(to);
            File.Move(from, to, overwrite: true);
        }
        if (m_Keep == 0 && File.Exists(CurrentPath))
            File.Delete(CurrentPath);
        var stream = new FileStream(CurrentPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        m_Writer = new StreamWriter(stream, new UTF8Encoding(false));
        // The encoding writes no byte order mark, so the new file really starts at zero bytes.
        m_Size = 0;
    }

    private string Numbered(int i) => Path.Combine(m_Directory, $"{m_BaseName}.{i}.log");
}
