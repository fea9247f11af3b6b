using System.Security.Cryptography;

namespace Pitwall.Client.Backend;

/// <summary>
/// The device's unique identifier: a random 256-bit value made once and kept. It is the device account's only
/// secret, so it lives in a file readable by its owner only and is never logged.
/// </summary>
public static class DeviceIdentity
{
    public const string FILE_NAME = "device-id";
    private const int BYTES = 32;

    private static string? s_MemoryId
    {
        get => S.MemoryId;
        set => S.MemoryId = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public string? MemoryId;
    }

    /// <summary>The identifier as 64 hex digits; made on first use.</summary>
    public static string GetDeviceUniqueIdentifier(string? folder)
    {
        if (folder == null)
            return s_MemoryId ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(BYTES));
        string file = Path.Combine(folder, FILE_NAME);
        if (File.Exists(file))
        {
            string stored = File.ReadAllText(file).Trim();
            if (stored.Length == BYTES * 2 && stored.All(Uri.IsHexDigit))
                return stored;
        }
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(BYTES));
        Directory.CreateDirectory(folder);
        string temp = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.Exists(temp))
            File.Delete(temp);
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(id);
        File.Move(temp, file, true);
        return id;
    }
}
