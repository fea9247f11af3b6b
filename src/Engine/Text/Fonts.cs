namespace Pitwall.Engine.Text;

/// <summary>The fonts shipped in assets/fonts, loaded on first use: body, bold, condensed bold for headings and numbers, mono.</summary>
public static class Fonts
{
    public const string REGULAR_PATH = "fonts/DejaVuSans.ttf";
    public const string BOLD_PATH = "fonts/DejaVuSans-Bold.ttf";
    public const string CONDENSED_BOLD_PATH = "fonts/DejaVuSansCondensed-Bold.ttf";
    public const string MONO_PATH = "fonts/DejaVuSansMono.ttf";

    private static Font? s_Regular, s_Bold, s_Condensed, s_Mono;

    public static Font Regular
    {
        get
        {
            if (s_Regular == null)
            {
                s_Regular = Font.Load(REGULAR_PATH);
                s_Regular.Bold ??= Bold;
            }
            return s_Regular;
        }
    }

    public static Font Bold => s_Bold ??= Fallback(Font.Load(BOLD_PATH));

    public static Font CondensedBold => s_Condensed ??= Fallback(Font.Load(CONDENSED_BOLD_PATH));

    public static Font Mono => s_Mono ??= Fallback(Font.Load(MONO_PATH));

    /// <summary>The font labels get when none is set.</summary>
    public static Font Default => Regular;

    // The bold and condensed faces lack some scripts the regular face has (Arabic): fall back to it.
    private static Font Fallback(Font f)
    {
        Font regular = Regular;
        if (f != regular && !f.Fallbacks.Contains(regular))
            f.Fallbacks.Add(regular);
        return f;
    }
}
