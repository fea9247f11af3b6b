namespace Pitwall.Desktop;

/// <summary>
/// The game's place on the desktop: an XDG desktop entry that names the game and its icon and registers it as the
/// handler of its invite-link scheme, so a link opened anywhere on the desktop starts the game (or reaches the one
/// running) with the link. Written by the game itself at start, into the user's own applications folder.
/// </summary>
public static class DesktopEntry
{
    /// <summary>The scheme invite links are opened with on the desktop.</summary>
    public const string SCHEME = "pitwall";

    public const string FILE_NAME = "pitwall.desktop";

    public const string ICON_NAME = "pitwall";

    public static string MimeType => "x-scheme-handler/" + SCHEME;

    /// <summary>The entry's text for a game started by <paramref name="command"/> (each part quoted as the entry format asks).</summary>
    public static string Text(IReadOnlyList<string> command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Pitwall\n" +
        "Comment=Race with your team\n" +
        "Icon=" + ICON_NAME + "\n" +
        "Exec=" + string.Join(" ", command.Select(Quote)) + " %u\n" +
        "Terminal=false\n" +
        "Categories=Game;\n" +
        "MimeType=" + MimeType + ";\n" +
        "StartupNotify=true\n";

    // The entry format's quoting: reserved characters and anything with spaces go in double quotes, with
    // backslash, quote, backquote and dollar escaped; a literal percent sign is doubled.
    private static string Quote(string argument)
    {
        string escaped = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (escaped.Length > 0 && escaped.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '-' or '_' or '+' or '=' or ':' or ','))
            return escaped;
        var quoted = new System.Text.StringBuilder("\"");
        foreach (char c in escaped)
        {
            if (c is '"' or '`' or '$' or '\\')
                quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }

    /// <summary>The user's applications folder ($XDG_DATA_HOME/applications, else ~/.local/share/applications).</summary>
    public static string ApplicationsFolder()
    {
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "applications");
    }

    /// <summary>
    /// Writes the entry when it is missing or says something else, and registers it for the scheme in the
    /// applications folder's "mimeapps.list" when no other handler is registered there. True when anything changed.
    /// </summary>
    public static bool Install(string applicationsFolder, IReadOnlyList<string> command)
    {
        Directory.CreateDirectory(applicationsFolder);
        string path = Path.Combine(applicationsFolder, FILE_NAME);
        string text = Text(command);
        bool changed = false;
        if (!File.Exists(path) || File.ReadAllText(path) != text)
        {
            string temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            changed = true;
        }
        changed |= RegisterHandler(Path.Combine(applicationsFolder, "mimeapps.list"));
        return changed;
    }

    // A player who chose another handler for the scheme keeps it: only a missing association is added.
    private static bool RegisterHandler(string mimeApps)
    {
        List<string> lines = File.Exists(mimeApps) ? File.ReadAllLines(mimeApps).ToList() : new List<string>();
        int section = lines.FindIndex(l => l.Trim() == "[Default Applications]");
        if (section >= 0)
        {
            for (int i = section + 1; i < lines.Count && !lines[i].TrimStart().StartsWith('['); i++)
                if (lines[i].StartsWith(MimeType + "=", StringComparison.Ordinal))
                    return false;
            lines.Insert(section + 1, MimeType + "=" + FILE_NAME);
        }
        else
        {
            if (lines.Count > 0 && lines[^1].Length > 0)
                lines.Add("");
            lines.Add("[Default Applications]");
            lines.Add(MimeType + "=" + FILE_NAME);
        }
        string temp = mimeApps + ".tmp";
        File.WriteAllLines(temp, lines);
        File.Move(temp, mimeApps, overwrite: true);
        return true;
    }

    /// <summary>The command that starts this very build: the host and the game's assembly, or the executable itself.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        string? process = Environment.ProcessPath;
        string assembly = typeof(DesktopEntry).Assembly.Location;
        if (process != null && Path.GetFileNameWithoutExtension(process) == "dotnet" && assembly.Length > 0)
            return [process, assembly];
        return [process ?? "pitwall"];
    }
}
