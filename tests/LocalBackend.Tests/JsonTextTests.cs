using System.Text;
using System.Text.Json;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Outside JSON whose keys or texts no string can carry is told apart without decoding the plain ones.</summary>
public class JsonTextTests
{
    public static TheoryData<byte[], bool> Bodies => new()
    {
        { Encoding.UTF8.GetBytes("{\"Name\":\"Élise\",\"List\":[\"a\",1,null]}"), true },
        { Encoding.UTF8.GetBytes("{\"N\\u00e9\":\"\\ud83d\\ude00 \\\"quoted\\\"\"}"), true },
        { Encoding.UTF8.GetBytes("{\"Name\":\"\\ud800\"}"), false },
        { Encoding.UTF8.GetBytes("{\"\\udfff\":1}"), false },
        { Encoding.UTF8.GetBytes("{\"List\":[{\"A\":\"ok\"},\"\\ud800x\"]}"), false },
        // bytes the reader passes inside a text unchecked: an encoded surrogate, a cut sequence, a stray byte
        { [(byte)'{', (byte)'"', (byte)'A', (byte)'"', (byte)':', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)'}'], false },
        { [(byte)'[', (byte)'"', 0xC3, (byte)'"', (byte)']'], false },
        { [(byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}'], false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void IsWellFormed_FindsTextsThatAreNoUnicode(byte[] json, bool wellFormed)
    {
        using var document = JsonDocument.Parse(json);
        Assert.Equal(wellFormed, JsonText.IsWellFormed(document.RootElement));
    }
}
