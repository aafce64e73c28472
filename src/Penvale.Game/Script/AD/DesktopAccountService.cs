/*
 * Trades a name and password for an access token over HTTP and keeps the result for the next
 * start. LoginAsync checks the input, gets the address from Endpoint, posts the credentials, reads
 * the answer and hands the account to Save. GetCurrentAccountAsync reads the same JSON back and
 * returns it only while it is still usable. A refused or failed login surfaces as
 * AccountLoginException with a reason, whereas an unreadable stored file merely counts as no
 * account.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// The desktop's account: a name and a password exchanged at the game server's account endpoint
/// ("POST /account/token") for an access token, which is kept (never the password) in the data folder's
/// "account.json", written atomically. The signing key stays on the server; the token is only passed on.
/// </summary>
public sealed class DesktopAccountService(string accountService, string dataFolder, Func<DateTimeOffset>? clock = null) : IPlatformAccountService
{
    public const string FileName = "account.json";
    public const string TokenPath = "/account/token";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Decides only whether a stored token has expired; without an injected clock it is the
    /// system's UTC time.
    /// </summary>
    private readonly Func<DateTimeOffset> now = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly DataFiles files = new(dataFolder);

    /// <summary>The union id of an account name: stable, and naming no one outside this game.</summary>
    public static string UnionIdOf(string name) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("penvale-account:" + name))).ToLowerInvariant()[..32];

    /// <summary>
    /// Length is counted on the trimmed name, but control characters are looked for in the whole of
    /// it: "Ann" plus a tab fails here, yet gets through LoginAsync, which trims first.
    /// </summary>
    public static bool ValidName(string? name) => name is not null && name.Trim().Length is >= 1 and <= 32 && !name.Any(char.IsControl);
    public static bool ValidPassword(string? password) => password is not null && password.Length is >= 8 and <= 128;

    public Task<PlatformAccount?> GetCurrentAccountAsync()
    {
        var text = files.ReadText("", FileName);
        if (text is null) return Task.FromResult<PlatformAccount?>(null);
        try
        {
            // The property names must match those Save writes. A missing one, a wrong type or a
            // number such as 1.5 for expiresAt throws and ends in the catch below as null.
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            var account = new PlatformAccount(r.GetProperty("name").GetString() ?? "", r.GetProperty("unionId").GetString() ?? "",
                r.GetProperty("accessToken").GetString() ?? "", r.GetProperty("expiresAt").GetInt64());
            // An expired account gives null but its file stays until the next successful login
            // overwrites it.
            bool usable = ValidName(account.Name) && account.AccessToken.Length > 0 && !account.ExpiredAt(now());
            return Task.FromResult(usable ? account : null);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning("[PlatformAccountLogin] 账号文件无法读取，需要重新登录");
            return Task.FromResult<PlatformAccount?>(null);
        }
    }

    /// <summary>The endpoint's address, or null when the setting is unusable: https, or http to this machine only.</summary>
    public static Uri? Endpoint(string accountService)
    {
        // Without the trim, a setting that ends in a slash would give a doubled slash before the
        // token path.
        if (!Uri.TryCreate(accountService.TrimEnd('/') + TokenPath, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback ? uri : null;
    }

    public async Task<PlatformAccount> LoginAsync(string name, string password, CancellationToken cancel = default)
    {
        // Trimmed before anything else, so " Ann " and "Ann" post the same name and get the same
        // union id.
        name = name.Trim();
        if (!ValidName(name) || !ValidPassword(password)) throw new AccountLoginException(AccountLoginFailure.BadInput, "bad name or password length");
        var endpoint = Endpoint(accountService);
        if (endpoint is null) throw new AccountLoginException(AccountLoginFailure.NotConfigured, "no usable account service address");
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name, ["password"] = password });
        var result = await Http.PostAsync(endpoint.ToString(), body, "application/json", timeout: Timeout, cancel: cancel);
        // Comes before the status checks so that a player who backs out gets
        // OperationCanceledException, not a failure message; even a good answer arriving after
        // that is dropped unsaved.
        cancel.ThrowIfCancellationRequested();
        // 401 and 400 are picked out before the general test, which would otherwise report both as
        // Unreachable.
        if (result.StatusCode == 401) throw new AccountLoginException(AccountLoginFailure.WrongPassword, "wrong password");
        if (result.StatusCode == 400) throw new AccountLoginException(AccountLoginFailure.BadInput, "refused input");
        if (!result.Success) throw new AccountLoginException(AccountLoginFailure.Unreachable, $"HTTP {result.StatusCode} ({result.Failure})");
        string token;
        long expires;
        try
        {
            using var doc = JsonDocument.Parse(result.Text);
            token = doc.RootElement.GetProperty("accessToken").GetString() ?? "";
            expires = doc.RootElement.GetProperty("expiresAt").GetInt64();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AccountLoginException(AccountLoginFailure.Unreachable, "unreadable answer");
        }
        // A missing accessToken already threw above; this catches one that is null or empty, which
        // GetCurrentAccountAsync would reject at the next start.
        if (token.Length == 0) throw new AccountLoginException(AccountLoginFailure.Unreachable, "empty token");
        var account = new PlatformAccount(name, UnionIdOf(name), token, expires);
        Save(account);
        return account;
    }

    private void Save(PlatformAccount a)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so its block has to close, and thereby flush, before the
        // stream is turned into text.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", a.Name);
            w.WriteString("unionId", a.UnionId);
            w.WriteString("accessToken", a.AccessToken);
            w.WriteNumber("expiresAt", a.ExpiresAt);
            w.WriteEndObject();
        }
        // A failed write only warns: the caller still gets the account and can play on this
        // session.
        if (!files.WriteText("", FileName, Encoding.UTF8.GetString(ms.ToArray())))
            Log.Warning("[PlatformAccountLogin] 账号无法保存，下次启动需要重新登录");
    }
}
