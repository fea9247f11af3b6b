using Pitwall.Engine;

namespace Pitwall.Client.UI.Sounds;

/// <summary>The shipped clips from the loop's assets; a path with no file has no clip.</summary>
public sealed class AssetAudioClipLoader : IAudioClipLoader
{
    public AudioClip? Load(GameLoop loop, string path, bool streamed) =>
        loop.Assets.Exists(path) ? loop.Audio.LoadClip(loop.Assets, path, streamed) : null;
}
