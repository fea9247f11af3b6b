namespace Pitwall.Engine.UI;

/// <summary>Stands in for the phone's on-screen keyboard: shown while a text field has focus, with a height screens can make room for.</summary>
public static class TouchKeyboard
{
    /// <summary>The height reported while the keyboard is shown, in reference pixels (0 on a desktop, where keys are physical).</summary>
    public static float StandInHeight { get; set; }

    public static bool Visible { get; internal set; }

    /// <summary>The keyboard's current height: what a screen moves its input up by.</summary>
    public static float Height => Visible ? StandInHeight : 0;
}
