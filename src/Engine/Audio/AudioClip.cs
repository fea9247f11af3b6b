using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>A sound loaded for playing: fully decoded (effects) or streamed from its file (music).</summary>
public sealed class AudioClip
{
    internal Sound NativeSound;
    internal Music NativeMusic;

    internal AudioClip(string name, bool streamed, float length)
    {
        Name = name;
        IsStreamed = streamed;
        Length = length;
    }

    public string Name { get; }
    public bool IsStreamed { get; }
    /// <summary>Seconds; 0 when unknown (a clip made without an audio device).</summary>
    public float Length { get; }
    /// <summary>True when the clip reaches a device; false for silent clips.</summary>
    public bool IsAudible { get; internal set; }
    public bool IsUnloaded { get; internal set; }

    /// <summary>A clip that plays silently for the given length (tests and machines without sound).</summary>
    public static AudioClip Silent(string name, float length, bool streamed = false) => new(name, streamed, MathF.Max(0, length));

    public override string ToString() => Name;
}
