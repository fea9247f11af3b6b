namespace Pitwall.Engine.Text;

/// <summary>One laid-out line: its characters (logical range), width without trailing spaces, height and baseline.</summary>
public readonly record struct TextLine(int Start, int End, float Width, float Top, float Height, float Baseline);
