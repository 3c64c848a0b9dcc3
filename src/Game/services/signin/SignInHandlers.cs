using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem.SignIn
{
    /// <summary>The login kinds; the first is spelled as the game has always spelled it.</summary>
    public enum LoginType
    {
        Unknow = 0,
        Device = 1,
        Facebook = 2,
        Google = 3,
        Apple = 4,
    }

    public delegate void SignInSuccess(string token);

    public delegate void SignInError(string response);

    /// <summary>One login kind: readies its provider and hands back the provider's token.</summary>
    public interface ISignInHandler
    {
        LoginType LoginType { get; }

        /// <summary>Readies the provider, then calls <paramref name="onSuccess"/>; a missing callback is simply not called.</summary>
        void Init(Action? onSuccess);

        void GetCredentialInfo(SignInSuccess onSuccess, SignInError onError);

        void Link(SignInSuccess onSuccess, SignInError onError);

        void Logout();

        string GetNameForCreatedUser();
    }

    /// <summary>The device login: its token is the installation's stored identifier.</summary>
    public sealed class DeviceUIDSignHandler : ISignInHandler
    {
        public string _deviceID = "";

        public LoginType LoginType => LoginType.Device;

        public void Init(Action? onSuccess)
        {
            _deviceID = Application.DeviceUniqueId;
            onSuccess?.Invoke();
        }

        public void GetCredentialInfo(SignInSuccess onSuccess, SignInError onError) => onSuccess?.Invoke(_deviceID);

        public void Link(SignInSuccess onSuccess, SignInError onError)
        {
        }

        public void Logout()
        {
        }

        public string GetNameForCreatedUser() => "";
    }

    /// <summary>Used where no login kind is known: it does nothing and never answers.</summary>
    public sealed class DefaultSignInHandler : ISignInHandler
    {
        public LoginType LoginType => LoginType.Unknow;

        public void Init(Action? onSuccess)
        {
        }

        public void GetCredentialInfo(SignInSuccess onSuccess, SignInError onError)
        {
        }

        public void Link(SignInSuccess onSuccess, SignInError onError)
        {
        }

        public void Logout()
        {
        }

        public string GetNameForCreatedUser() => "";
    }

    /// <summary>
    /// The Facebook, Google and Apple logins as the desktop has them: the local provider sign-in of the platform,
    /// which answers with a token in each provider's own form.
    /// </summary>
    public sealed class ProviderSignInHandler : ISignInHandler
    {
        private readonly LoginProvider provider;

        public ProviderSignInHandler(LoginType type)
        {
            LoginType = type;
            provider = type switch
            {
                LoginType.Facebook => LoginProvider.Facebook,
                LoginType.Google => LoginProvider.Google,
                LoginType.Apple => LoginProvider.Apple,
                _ => throw new ArgumentOutOfRangeException(nameof(type), "Only provider logins have a provider."),
            };
        }

        public LoginType LoginType { get; }

        public void Init(Action? onSuccess) => ProviderLogin.Init(provider, onSuccess);

        public void GetCredentialInfo(SignInSuccess onSuccess, SignInError onError)
        {
            ProviderAccount? account = ProviderLogin.Current(provider);
            if (account == null)
            {
                onError?.Invoke(ProviderLogin.NotSignedInMessage);
                return;
            }

            onSuccess?.Invoke(TokenOf(account));
        }

        public void Link(SignInSuccess onSuccess, SignInError onError) =>
            ProviderLogin.SignIn(provider, a => onSuccess?.Invoke(TokenOf(a)), e => onError?.Invoke(e));

        public void Logout() => ProviderLogin.SignOut(provider);

        public string GetNameForCreatedUser() => "";

        private string TokenOf(ProviderAccount a) => LoginType switch
        {
            LoginType.Facebook => a.AccessToken,
            LoginType.Google => new JsonObject { ["id_token"] = a.IdToken, ["access_token"] = a.AccessToken }.ToJsonString(),
            _ => new JsonObject { ["provider_id"] = a.ProviderId, ["token"] = a.IdToken, ["nonce"] = a.Nonce }.ToJsonString(),
        };
    }

    /// <summary>Turns a provider's token into a credential of the sign-in service.</summary>
    public static class CredentialBuilder
    {
        public const string MalformedToken = "The provider's token is malformed";
        public const string NoCredential = "This login type has no credential";

        /// <summary>The credential of <paramref name="type"/> from <paramref name="token"/>; none, with the reason, when it cannot be made.</summary>
        public static AuthCredential? Build(LoginType type, string? token, out string error)
        {
            error = "";
            switch (type)
            {
                case LoginType.Facebook:
                    if (string.IsNullOrEmpty(token))
                    {
                        error = MalformedToken;
                        return null;
                    }

                    return Credentials.Facebook(token);
                case LoginType.Google:
                    if (TryMembers(token, out string[] google, "id_token", "access_token"))
                    {
                        return Credentials.Google(google[0], google[1]);
                    }

                    error = MalformedToken;
                    return null;
                case LoginType.Apple:
                    if (TryMembers(token, out string[] apple, "provider_id", "token", "nonce"))
                    {
                        return Credentials.Provider(apple[0], apple[1], apple[2]);
                    }

                    error = MalformedToken;
                    return null;
                default:
                    error = NoCredential;
                    return null;
            }
        }

        // Every member must be there and hold a value; its text is what counts.
        private static bool TryMembers(string? json, out string[] values, params string[] names)
        {
            values = new string[names.Length];
            if (string.IsNullOrEmpty(json))
            {
                return false;
            }

            try
            {
                if (JsonNode.Parse(json) is not JsonObject o)
                {
                    return false;
                }

                for (int i = 0; i < names.Length; i++)
                {
                    if (o[names[i]] is not JsonValue v)
                    {
                        return false;
                    }

                    values[i] = v.TryGetValue(out string? s) ? s : v.ToJsonString();
                }

                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }
}
