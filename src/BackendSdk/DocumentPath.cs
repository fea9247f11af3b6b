using System.Text.RegularExpressions;

namespace Pitwall.BackendSdk;

/// <summary>Checks and splits slash-separated document and collection paths ("Users/u1/PlayerData/GameData").</summary>
public static partial class DocumentPath
{
    public const int MAX_LENGTH = 512;

    [GeneratedRegex(@"^[A-Za-z0-9_\-.]{1,128}$")]
    private static partial Regex SegmentPattern();

    /// <summary>Trims outer slashes and checks every segment; null when the path is not acceptable.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Length > MAX_LENGTH) return null;
        string trimmed = path.Trim('/');
        if (trimmed.Length == 0) return null;
        foreach (string segment in trimmed.Split('/'))
        {
            if (segment == "." || segment == ".." || !SegmentPattern().IsMatch(segment)) return null;
        }
        return trimmed;
    }

    /// <summary>Normalizes a path that must name a document (an even number of segments).</summary>
    public static string? NormalizeDocument(string? path)
    {
        string? p = Normalize(path);
        return p != null && SegmentCount(p) % 2 == 0 ? p : null;
    }

    /// <summary>Normalizes a path that must name a collection (an odd number of segments).</summary>
    public static string? NormalizeCollection(string? path)
    {
        string? p = Normalize(path);
        return p != null && SegmentCount(p) % 2 == 1 ? p : null;
    }

    /// <summary>The number of segments of a normalized path.</summary>
    public static int SegmentCount(string path) => path.Count(c => c == '/') + 1;

    /// <summary>The collection a normalized document path sits in.</summary>
    public static string Parent(string documentPath)
    {
        int i = documentPath.LastIndexOf('/');
        return i < 0 ? "" : documentPath[..i];
    }

    /// <summary>The last segment: a document's id or a collection's id.</summary>
    public static string LastSegment(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
