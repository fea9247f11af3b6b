using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The world's own secret for what a player must not foresee (jackpot cards, card game decks): kept in the data
/// folder beside the signing key, never in a document, so knowing the world seed and one's own documents foretells
/// nothing. A draw's generator is seeded by a keyed hash of its names, so the same game still draws the same.
/// </summary>
public sealed class DrawSecret
{
    public const string FILE_NAME = "draws.key";

    private readonly byte[] m_Key;

    public DrawSecret(byte[] key)
    {
        if (key.Length < 32) throw new ArgumentException("The draw secret must be at least 32 bytes.", nameof(key));
        m_Key = key.ToArray();
    }

    /// <summary>The secret of the backend whose data folder this is, made at its first start.</summary>
    public static DrawSecret LoadOrCreate(string dataDirectory) => new(Auth.TokenService.LoadOrCreateKey(Path.Combine(dataDirectory, FILE_NAME)));

    /// <summary>The generator of one draw, named as a <see cref="WorldRandom"/> would be.</summary>
    public WorldRandom Random(params object[] names)
    {
        var text = new StringBuilder();
        foreach (object name in names) text.Append(Convert.ToString(name, CultureInfo.InvariantCulture)).Append('\u001f');
        byte[] hash = HMACSHA256.HashData(m_Key, Encoding.UTF8.GetBytes(text.ToString()));
        return new WorldRandom(BitConverter.ToInt64(hash, 0));
    }
}
