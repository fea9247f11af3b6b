namespace Pitwall.Engine.Text;

/// <summary>How text that does not fit is shown.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,
    /// <summary>The last line that fits ends in "…".</summary>
    Ellipsis,
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,
}
