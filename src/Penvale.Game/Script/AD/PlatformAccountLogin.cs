using System.Text;
using System.Text.Json;
using Analytics;
using Penvale.Engine;
using Platform;
using Scenes;
using Services;
using TessorGames.Storage;

namespace Ads;

/// <summary>
/// The game's front to the platform account. Created, it connects analytics; started, it asks for the
/// account already signed in: with none the login panel shows, with one (or after a login) the account
/// becomes the analytics user, passes the compliance check and its access token goes to the game-server
/// login. The login button is off while a check or a login runs. No token, password or union id reaches a
/// log line (the union id only masked).
/// </summary>
public sealed class PlatformAccountLogin : Component, ServerIntegration.IAccessTokenProvider
{
    public const string GameServerPlatform = "APP";

    public LoginPanel? loginPanel;
    // The platform client's id and token: settings, empty by default (the desktop needs neither).
    public string clientId = "";
    public string clientToken = "";
    /// <summary>Show the login panel at start when no account is signed in (scripted runs turn it off).</summary>
    public bool showPanelAtStart = true;

    public IPlatformAccountService? accounts;
    public IComplianceCheck? compliance;
    /// <summary>The game-server login the token is handed to; without one the hand-off is skipped.</summary>
    public IGameServerLogin? gameServerLogin;

    private PlatformAccount? _account;
    private bool _compliancePassed;
    private bool _busy;

    public static PlatformAccountLogin? Instance => Singleton.Get(ServiceTable.AccountLogin);

    public string? UserUnionID { get; private set; }
    public PlatformAccount? Account => _account;
    public bool IsBusy => _busy;

    /// <summary>The preset event properties: the app's and the engine's versions, as a JSON writer makes them.</summary>
    public string PresetProperties => presetProperties ??= BuildPresetProperties(typeof(PlatformAccountLogin).Assembly.GetName().Version?.ToString() ?? "1", typeof(Engine).Assembly.GetName().Version?.ToString() ?? "1");
    // Written when first asked for (by the records made after the first picture), not on the way to it.
    private string? presetProperties;

    /// <summary>Raised on the main thread when an account has signed in and passed the compliance check.</summary>
    public event Action? AccountReady;

    public Task<string?> GetAccessTokenAsync() => Task.FromResult(AccessToken);

    public string? AccessToken => _account is { } a && _compliancePassed && !a.ExpiredAt(DateTimeOffset.UtcNow) ? a.AccessToken : null;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.AccountLogin)) return;
        if (string.IsNullOrEmpty(clientId)) Log.Info("[PlatformAccountLogin] clientId 为空，平台 SDK 以桌面方式运行");
        // Analytics is connected here; until an account is known its user is the installation's own id. It opens
        // its log and writes the login record once the first picture is on screen.
        if (KeyValueDataManagerBase.Instance is PlayerPrefsDataManager store) store.AfterFirstFrame(() => PlatformAnalyticsBootstrap.Install());
        else PlatformAnalyticsBootstrap.Install();
    }

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.AccountLogin);

    public static string BuildPresetProperties(string appVersion, string engineVersion)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("app_version", appVersion);
            w.WriteString("penvale_engine_version", engineVersion);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    protected override void OnStart()
    {
        loginPanel?.Bind(this);
        _ = CheckAccountAsync();
    }

    /// <summary>The start-up check: the account signed in on this device, asked once.</summary>
    public async Task CheckAccountAsync()
    {
        if (accounts is null) return;
        SetBusy(true);
        try
        {
            var account = await accounts.GetCurrentAccountAsync();
            if (account is null)
            {
                if (showPanelAtStart) loginPanel?.Show(null);
                return;
            }
            await OnAccountKnown(account, fromLogin: false);
        }
        catch (Exception ex)
        {
            Log.Error("获取用户信息失败 " + ex.GetType().Name);
            // Without a way in the player would have none for the whole run.
            loginPanel?.Show(AdTexts.Get("无法连接账号服务，请稍后再试"));
        }
        finally { SetBusy(false); }
    }

    /// <summary>The login panel's button: one login at a time.</summary>
    public void OnLoginButtonClick()
    {
        if (_busy || loginPanel is null) return;
        _ = LoginAsync(loginPanel.AccountName, loginPanel.Password);
    }

    public async Task LoginAsync(string name, string password)
    {
        if (_busy || accounts is null) return;
        SetBusy(true);
        loginPanel?.SetMessage(AdTexts.Get("正在登录..."));
        try
        {
            var account = await accounts.LoginAsync(name, password);
            loginPanel?.ClearPassword();
            await OnAccountKnown(account, fromLogin: true);
        }
        catch (OperationCanceledException)
        {
            Toast("登录已取消");
            Log.Info("用户取消登录");
            loginPanel?.SetMessage(null);
        }
        catch (AccountLoginException ex)
        {
            Toast("登录异常");
            // The kind of failure only: the message of a failure may carry what the player typed.
            Log.Warning("登录失败，出现异常：" + ex.GetType().Name + " (" + ex.Failure + ")");
            loginPanel?.SetMessage(AdTexts.Get(ex.Failure switch
            {
                AccountLoginFailure.WrongPassword => "账号或密码错误",
                AccountLoginFailure.BadInput => "账号名 1-32 个字符，密码 8-128 个字符",
                AccountLoginFailure.NotConfigured => "未设置账号服务地址",
                _ => "无法连接账号服务，请稍后再试",
            }));
        }
        catch (Exception ex)
        {
            Toast("登录异常");
            Log.Error("登录失败，出现异常：" + ex.GetType().Name);
            loginPanel?.SetMessage(AdTexts.Get("无法连接账号服务，请稍后再试"));
        }
        finally { SetBusy(false); }
    }

    private async Task OnAccountKnown(PlatformAccount account, bool fromLogin)
    {
        _account = account;
        _compliancePassed = false;
        UserUnionID = account.UnionId;
        Log.Info("平台登录成功，当前用户 ID：" + PlatformAccount.Mask(account.UnionId));
        var analytics = AnalyticsManager.Instance;
        analytics.SetUserId(account.UnionId);
        analytics.TrackLogin();
        bool passed = await RunComplianceCheck();
        if (!passed)
        {
            Toast("合规验证不通过");
            Log.Info("合规验证不通过");
            loginPanel?.Show(AdTexts.Get("合规验证不通过"));
            return;
        }
        _compliancePassed = true;
        if (!fromLogin) Log.Info("合规验证通过");
        loginPanel?.Hide();
        AccountReady?.Invoke();
        HandOff(account.AccessToken);
    }

    /// <summary>Passes exactly on code 500; the answer of one check completes its result once.</summary>
    public Task<bool> RunComplianceCheck()
    {
        var result = new TaskCompletionSource<bool>();
        if (compliance is null) { result.TrySetResult(false); return result.Task; }
        try { compliance.Start(UserUnionID ?? "", (code, _) => result.TrySetResult(code == DesktopComplianceCheck.Passed)); }
        catch (Exception ex)
        {
            Log.Error("[PlatformAccountLogin] 合规检查失败: " + ex.GetType().Name);
            result.TrySetResult(false);
        }
        return result.Task;
    }

    private void HandOff(string accessToken)
    {
        var login = gameServerLogin;
        if (login is null) { Log.Info("[PlatformAccountLogin] 未设置游戏服务器登录，跳过"); return; }
        login.Login(accessToken, ok =>
        {
            if (ok) return;
            Toast("游戏服务器登录异常，创意工坊上传将不可用");
            Log.Warning("游戏服务器登录失败");
        }, GameServerPlatform);
    }

    private void SetBusy(bool busy)
    {
        _busy = busy;
        loginPanel?.SetBusy(busy);
    }

    private static void Toast(string zh) => PopupManager.Instance?.ShowToast(AdTexts.Get(zh), 2f);
}
