using Pitwall.Engine;

namespace Pitwall.Client.UI.Sounds;

/// <summary>Loads the sound manager's clips by resource path (streamed for music).</summary>
public interface IAudioClipLoader
{
    AudioClip? Load(GameLoop loop, string path, bool streamed);
}
