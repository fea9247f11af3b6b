namespace Pitwall.Engine.Text;

/// <summary>
/// The fonts shipped in assets/fonts, loaded on first use: body, bold, condensed bold for headings and numbers, mono; and
/// the Japanese and Korean faces every one of them falls back to for the scripts it lacks.
/// </summary>
public static class Fonts
{
    public const string REGULAR_PATH = "fonts/DejaVuSans.ttf";
    public const string BOLD_PATH = "fonts/DejaVuSans-Bold.ttf";
    public const string CONDENSED_BOLD_PATH = "fonts/DejaVuSansCondensed-Bold.ttf";
    public const string MONO_PATH = "fonts/DejaVuSansMono.ttf";
    public const string JAPANESE_PATH = "fonts/NotoSansJP-Regular.ttf";
    public const string JAPANESE_BOLD_PATH = "fonts/NotoSansJP-Bold.ttf";
    public const string KOREAN_PATH = "fonts/NotoSansKR-Regular.ttf";
    public const string KOREAN_BOLD_PATH = "fonts/NotoSansKR-Bold.ttf";

    private static Font? s_Regular, s_Bold, s_Condensed, s_Mono;

    public static Font Regular
    {
        get
        {
            if (s_Regular == null)
            {
                s_Regular = Font.Load(REGULAR_PATH);
                AddEastAsian(s_Regular, bold: false);
                s_Regular.Bold ??= Bold;
            }
            return s_Regular;
        }
    }

    public static Font Bold => s_Bold ??= Fallback(Font.Load(BOLD_PATH), bold: true);

    public static Font CondensedBold => s_Condensed ??= Fallback(Font.Load(CONDENSED_BOLD_PATH), bold: true);

    public static Font Mono => s_Mono ??= Fallback(Font.Load(MONO_PATH), bold: false);

    /// <summary>
    /// Reads and parses the four shipped faces on a worker (the host starts it while its window opens), so their first
    /// use on the frame thread finds them loaded; a face not read here is read there as before.
    /// </summary>
    public static Task Preload() => Task.Run(() =>
    {
        foreach (string path in (string[])[REGULAR_PATH, BOLD_PATH, CONDENSED_BOLD_PATH, MONO_PATH])
        {
            try
            {
                Font.Load(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // The frame thread's own load reports it.
            }
        }
    });

    /// <summary>The font labels get when none is set.</summary>
    public static Font Default => Regular;

    // The bold and condensed faces lack some scripts the regular face has (Arabic): fall back to it, then to the
    // East Asian faces of the same weight.
    private static Font Fallback(Font f, bool bold)
    {
        Font regular = Regular;
        if (f != regular && !f.Fallbacks.Contains(regular))
            f.Fallbacks.Add(regular);
        AddEastAsian(f, bold);
        return f;
    }

    // Japanese first: its kana and ideographs; Korean then adds Hangul. Loaded when first needed: they are large.
    private static void AddEastAsian(Font f, bool bold)
    {
        foreach (string path in bold ? [JAPANESE_BOLD_PATH, KOREAN_BOLD_PATH] : new[] { JAPANESE_PATH, KOREAN_PATH })
        {
            if (!f.DeferredFallbacks.Contains(path))
                f.DeferredFallbacks.Add(path);
        }
    }
}
