using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Services;

/// <summary>The outside login providers an account can be linked to.</summary>
public enum LoginProvider
{
    Facebook,
    Google,
    Apple,
}

/// <summary>A signed-in account of a login provider, with the tokens its sign-in handed back.</summary>
public sealed class ProviderAccount
{
    internal ProviderAccount(LoginProvider provider, string accountId, string displayName, string idToken, string accessToken, string nonce)
    {
        Provider = provider;
        AccountId = accountId;
        DisplayName = displayName;
        IdToken = idToken;
        AccessToken = accessToken;
        Nonce = nonce;
    }

    public LoginProvider Provider { get; }

    public string ProviderId => ProviderLogin.ProviderIdOf(Provider);

    public string AccountId { get; }

    public string DisplayName { get; }

    public string IdToken { get; }

    public string AccessToken { get; }

    /// <summary>The raw nonce the sign-in was started with (used by the Apple-style generic credential).</summary>
    public string Nonce { get; }
}

/// <summary>
/// The local stand-in of the providers' own sign-in: one local account per provider and installation.
/// An interactive sign-in answers after the sign-in delay as the setting "provider_facebook" (and "_google",
/// "_apple") says: "ok", "fail" or "cancel". Sessions are remembered in "provider_sessions.json", so a provider
/// signed in once answers for its token after a restart.
/// </summary>
public static class ProviderLogin
{
    public const string SessionsFileName = "provider_sessions.json";
    public const string CancelledMessage = "The sign-in was cancelled";
    public const string FailedMessage = "The provider refused the sign-in";
    public const string NotSignedInMessage = "Not signed in to the provider";

    private const string TokenPrefix = "local.";

    private static readonly Dictionary<LoginProvider, int> SignOuts = new();
    private static HashSet<LoginProvider>? sessions;
    private static int sessionsGeneration = -1;

    static ProviderLogin() => Runtime.AfterReset += () =>
    {
        sessions = null;
        sessionsGeneration = -1;
        SignOuts.Clear();
    };

    public static string ProviderIdOf(LoginProvider provider) => provider switch
    {
        LoginProvider.Facebook => "facebook.com",
        LoginProvider.Google => "google.com",
        _ => "apple.com",
    };

    /// <summary>Readies the provider's kit; <paramref name="onReady"/> runs on the main thread at the next frame.</summary>
    public static void Init(LoginProvider provider, Action? onReady) => ServiceQueue.Post(() => onReady?.Invoke());

    /// <summary>The provider's interactive sign-in; exactly one of the callbacks runs, after the sign-in delay.</summary>
    public static void SignIn(LoginProvider provider, Action<ProviderAccount> onSuccess, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        string answer = ServiceSettings.GetChoice(ServiceSettings.ProviderAnswerPrefix + provider.ToString().ToLowerInvariant(), "ok", "ok", "fail", "cancel");
        ServiceQueue.Post(SignInService.Delay, () =>
        {
            switch (answer)
            {
                case "cancel":
                    onError(CancelledMessage);
                    break;
                case "fail":
                    onError(FailedMessage);
                    break;
                default:
                    Sessions().Add(provider);
                    SaveSessions();
                    onSuccess(AccountOf(provider));
                    break;
            }
        });
    }

    /// <summary>The signed-in account of the provider, or none.</summary>
    public static ProviderAccount? Current(LoginProvider provider) => Sessions().Contains(provider) ? AccountOf(provider) : null;

    public static void SignOut(LoginProvider provider)
    {
        SignOuts[provider] = SignOutCount(provider) + 1;
        if (Sessions().Remove(provider))
        {
            SaveSessions();
        }
    }

    public static int SignOutCount(LoginProvider provider) => SignOuts.TryGetValue(provider, out int n) ? n : 0;

    /// <summary>Which local account a token of <paramref name="providerId"/> stands for; false for a token this stand-in never made.</summary>
    internal static bool TryResolve(string providerId, string? token, out string accountId, out string displayName)
    {
        accountId = "";
        displayName = "";
        if (string.IsNullOrEmpty(token) || !token.StartsWith(TokenPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (LoginProvider p in Enum.GetValues<LoginProvider>())
        {
            if (ProviderIdOf(p) != providerId)
            {
                continue;
            }

            ProviderAccount a = AccountOf(p);
            if (token == a.IdToken || token == a.AccessToken)
            {
                accountId = a.AccountId;
                displayName = a.DisplayName;
                return true;
            }
        }

        return false;
    }

    private static ProviderAccount AccountOf(LoginProvider provider)
    {
        string name = provider.ToString().ToLowerInvariant();
        string id = name + "-" + Application.DeviceUniqueId[..12];
        return new ProviderAccount(
            provider,
            id,
            provider + " Player",
            TokenPrefix + name + ".id." + id,
            TokenPrefix + name + ".access." + id,
            "nonce-" + id);
    }

    private static HashSet<LoginProvider> Sessions()
    {
        if (sessions != null && sessionsGeneration == DataFolder.Generation)
        {
            return sessions;
        }

        sessionsGeneration = DataFolder.Generation;
        sessions = new HashSet<LoginProvider>();
        string path = DataFolder.PathOf(SessionsFileName);
        if (!File.Exists(path) || !AtomicFile.TryReadAllText(path, out string text))
        {
            return sessions;
        }

        try
        {
            if (JsonNode.Parse(text) is JsonArray list)
            {
                foreach (JsonNode? n in list)
                {
                    if (n is JsonValue v && v.TryGetValue(out string? s) && Enum.TryParse(s, out LoginProvider p))
                    {
                        sessions.Add(p);
                    }
                }
            }
        }
        catch (JsonException)
        {
            Log.Warning(SessionsFileName + " is malformed; every provider starts signed out");
        }

        return sessions;
    }

    private static void SaveSessions()
    {
        var list = new JsonArray();
        foreach (LoginProvider p in Enum.GetValues<LoginProvider>())
        {
            if (sessions!.Contains(p))
            {
                list.Add(p.ToString());
            }
        }

        AtomicFile.WriteAllText(DataFolder.PathOf(SessionsFileName), list.ToJsonString());
    }
}
