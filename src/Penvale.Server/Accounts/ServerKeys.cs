using System.Security.Cryptography;
using System.Text.Json;

namespace Penvale.Server.Accounts;

/// <summary>
/// The two secrets of the server: the key that signs access tokens and the key player ids are derived from.
/// A setting gives each; an unset one is taken from "server-keys.json" in the data folder, which is generated
/// once (readable by the owner only) and never written over: a new player-id key would give every player a
/// new id. The keys are never logged.
/// </summary>
public sealed class ServerKeys
{
    public const string FileName = "server-keys.json";
    private const int KeyBytes = 64;

    public byte[] TokenKey { get; }
    public byte[] PlayerIdKey { get; }

    private ServerKeys(byte[] tokenKey, byte[] playerIdKey)
    {
        TokenKey = tokenKey;
        PlayerIdKey = playerIdKey;
    }

    public static ServerKeys Load(ServerSettings settings)
    {
        byte[]? token = Decode(settings.TokenKey, nameof(settings.TokenKey));
        byte[]? playerId = Decode(settings.PlayerIdKey, nameof(settings.PlayerIdKey));
        if (token is null || playerId is null)
        {
            var stored = LoadOrCreateFile(Path.Combine(settings.DataDir, FileName));
            token ??= stored.token;
            playerId ??= stored.playerId;
        }
        return new ServerKeys(token, playerId);
    }

    private static byte[]? Decode(string? base64, string name)
    {
        if (string.IsNullOrWhiteSpace(base64)) return null;
        byte[] key;
        try { key = Convert.FromBase64String(base64.Trim()); }
        catch (FormatException) { throw new ServerSettingsException(name + " must be Base64"); }
        if (key.Length < 32) throw new ServerSettingsException(name + " must hold 32 bytes or more");
        return key;
    }

    private static (byte[] token, byte[] playerId) LoadOrCreateFile(string path)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (File.Exists(path)) return Read(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)) + ".tmp";
            var text = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["tokenKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes)),
                ["playerIdKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes)),
            });
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            {
                f.Write(System.Text.Encoding.UTF8.GetBytes(text));
                f.Flush(flushToDisk: true);
            }
            try
            {
                // Another process starting on the same folder may have won the race: then its keys hold.
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException)
            {
                File.Delete(temp);
            }
        }
        return Read(path);
    }

    private static (byte[], byte[]) Read(string path)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (map is not null && map.TryGetValue("tokenKey", out var t) && map.TryGetValue("playerIdKey", out var p))
            {
                var token = Convert.FromBase64String(t);
                var player = Convert.FromBase64String(p);
                if (token.Length >= 32 && player.Length >= 32) return (token, player);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            throw new ServerSettingsException($"{path} cannot be read ({e.GetType().Name}); it is left as it is");
        }
        throw new ServerSettingsException($"{path} does not hold the two keys; it is left as it is");
    }
}
