/*
 * Signing in and linking take two steps: a login handler yields a provider token, then
 * CredentialBuilder turns it into a credential for the sign-in service, whose reply is handled on
 * the main thread. Login installs its handler at once, linking does so when the service has
 * accepted the link, and CheckAutoLogin picks one from the remembered user's providers. Linking,
 * removal and naming work on userInstance, so a sign-in path must have set it first. Outcomes are
 * reported through callbacks, some of them kept in static fields.
 */
using Norva.Base;
using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem.SignIn
{
    /// <summary>
    /// The sign-in facade: adopts the user the service remembers, signs in or links the current user with a provider's
    /// token, removes the account, signs out and names the user. The current handler is the facade's swappable handler.
    /// </summary>
    public sealed class AuthManager : HandlerManager<AuthManager, ISignInHandler, DefaultSignInHandler>
    {
        public const string NoUserMessage = "No signed-in user";
        public const string CancelMessage = "Cancel";
        public const string SignInErrorPrefix = "SignInWithCredentialAsync encountered an error: ";
        public const string LinkErrorPrefix = "LinkCredentials encountered an error: ";
        public const string DeleteErrorLine = "DeleteAsync encountered an error: ";

        /// <summary>
        /// These callbacks are shared by Login and LinkAccount: a new call overwrites them, and a
        /// service reply reads whatever they hold when it arrives.
        /// </summary>
        public static SignInError? onFail;
        public static Action? onUnknow;
        public static Action<AuthUser>? onSignedIn;
        public static AuthUser? userInstance;
        public static Dictionary<LoginType, ISignInHandler>? handlersMap;

        static AuthManager() => Runtime.AfterReset += () =>
        {
            onFail = null;
            onUnknow = null;
            onSignedIn = null;
            userInstance = null;
            handlersMap = null;
        };

        private static SignInService Service => SignInService.DefaultInstance;

        /// <summary>
        /// Handlers are created on first request and then reused, so what one stores in Init, such
        /// as the device identifier, is still there on the next lookup of that type.
        /// </summary>
        public static ISignInHandler GetHandler(LoginType type)
        {
            handlersMap ??= new Dictionary<LoginType, ISignInHandler>();
            if (!handlersMap.TryGetValue(type, out ISignInHandler? handler))
            {
                handler = type switch
                {
                    LoginType.Device => new DeviceUIDSignHandler(),
                    LoginType.Facebook or LoginType.Google or LoginType.Apple => new ProviderSignInHandler(type),
                    _ => new DefaultSignInHandler(),
                };
                handlersMap[type] = handler;
            }

            return handler;
        }

        /// <summary>
        /// Needs no provider token, because the service already holds the user. The parameter
        /// onFail hides the static field of that name, which stays untouched.
        /// </summary>
        public static void CheckAutoLogin(Action<AuthUser>? onAutoLoginSuccess, Action? onFail)
        {
            AuthUser? user = Service.CurrentUser;
            if (user == null)
            {
                onFail?.Invoke();
                return;
            }

            // Must be set before CurrentLoginType is called below, which reads this field and
            // would otherwise return Unknow.
            userInstance = user;
            onAutoLoginSuccess?.Invoke(user);
            SetHandler(GetHandler(CurrentLoginType()));
            CurrentHandler.Init(null);
        }

        /// <summary>
        /// Anonymous users count as device logins. For the others the first match in the order
        /// Facebook, Google, Apple wins, so a user linked to both Google and Facebook is reported
        /// as Facebook.
        /// </summary>
        public static LoginType CurrentLoginType()
        {
            if (userInstance == null)
            {
                return LoginType.Unknow;
            }

            if (userInstance.IsAnonymous)
            {
                return LoginType.Device;
            }

            return HasProvider("facebook") ? LoginType.Facebook
                : HasProvider("google") ? LoginType.Google
                : HasProvider("apple") ? LoginType.Apple
                : LoginType.Unknow;
        }

        public static bool IsUserAnonymous() => userInstance != null && userInstance.IsAnonymous;

        public static bool IsFacebookAccount() => userInstance != null && HasProvider("facebook");

        public static bool IsGoogleAccount() => userInstance != null && HasProvider("google");

        public static bool IsAppleAccount() => userInstance != null && HasProvider("apple");

        /// <summary>
        /// Chains three steps: the handler readies its provider, hands over its token, and
        /// SignInWithToken trades that for a user. A provider error goes straight to onError; later
        /// failures go through the static onFail.
        /// </summary>
        public static void Login(ISignInHandler handler, Action<AuthUser>? onSuccess, SignInError? onError, Action? onUnknowError)
        {
            onFail = onError;
            onUnknow = onUnknowError;
            onSignedIn = onSuccess;
            // Installed before the token is requested, because SignInWithToken reads the login
            // type from CurrentHandler to know the token's form.
            SetHandler(handler);
            CurrentHandler.Init(() => CurrentHandler.GetCredentialInfo(SignInWithToken, r => onError?.Invoke(r)));
        }

        /// <summary>
        /// Adds a provider to the signed-in user. The handler is passed along to LinkWithToken
        /// instead of being installed here, so a failed link leaves the current way of signing in
        /// as it was.
        /// </summary>
        public static void LinkAccount(ISignInHandler handler, Action<AuthUser>? onSuccess, SignInError? onError, Action? onUnknowError)
        {
            onFail = onError;
            onUnknow = onUnknowError;
            onSignedIn = onSuccess;
            if (userInstance == null)
            {
                // Nothing to link to: no request goes out.
                onFail?.Invoke(NoUserMessage);
                handler?.Logout();
                return;
            }

            handler.Init(() => handler.Link(token => LinkWithToken(handler, token), r => onError?.Invoke(r)));
        }

        /// <summary>
        /// Deletes the account after proving the user's identity again with a fresh credential
        /// where the login type has one. A missing user, token, credential or confirmation ends in
        /// onFail with nothing deleted.
        /// </summary>
        public static void RemoveAccount(Action? onSuccess, Action? onFail)
        {
            AuthUser? user = userInstance;
            if (user == null)
            {
                onFail?.Invoke();
                return;
            }

            // Held in a local so that the token and the login type used to read it come from the
            // same handler, even if another is installed before the token arrives.
            ISignInHandler handler = CurrentHandler;
            if (handler.LoginType is LoginType.Device or LoginType.Unknow)
            {
                // Such an account has no credential to prove itself with again.
                Delete(user, onSuccess, onFail);
                return;
            }

            handler.GetCredentialInfo(
                token =>
                {
                    AuthCredential? credential = CredentialBuilder.Build(handler.LoginType, token, out _);
                    if (credential == null)
                    {
                        onFail?.Invoke();
                        return;
                    }

                    user.ReauthenticateAsync(credential).ContinueOnMainThread(task =>
                    {
                        // Cancelled and faulted tasks both fail this test, so deletion follows
                        // only a confirmed identity.
                        if (!task.IsCompletedSuccessfully)
                        {
                            onFail?.Invoke();
                            return;
                        }

                        Delete(user, onSuccess, onFail);
                    });
                },
                _ => onFail?.Invoke());
        }

        /// <summary>
        /// Ends the service session, then the provider's, then forgets the user. The handler itself
        /// stays installed.
        /// </summary>
        public static void LogOut()
        {
            Service.SignOut();
            CurrentHandler.Logout();
            userInstance = null;
        }

        public static void UpdateUserName(string name)
        {
            AuthUser? user = userInstance;
            // The current photo address is sent along with the new name. The task is not awaited,
            // so callers learn nothing of its outcome, and without a user nothing is sent.
            user?.UpdateUserProfileAsync(new UserProfile { DisplayName = name, PhotoUrl = user.PhotoUrl });
        }

        /// <summary>
        /// Tries the user's own display name, then the provider entries from last to first, then
        /// the handler's name. With entries named "Ann" and "", the empty last one is skipped and
        /// "Ann" is returned.
        /// </summary>
        public static string GetUserNameFromProvider()
        {
            AuthUser? user = userInstance;
            if (user == null)
            {
                return "";
            }

            if (!string.IsNullOrEmpty(user.DisplayName))
            {
                return user.DisplayName;
            }

            for (int i = user.ProviderData.Count - 1; i >= 0; i--)
            {
                if (!string.IsNullOrEmpty(user.ProviderData[i].DisplayName))
                {
                    return user.ProviderData[i].DisplayName;
                }
            }

            return GetCreatedUserName();
        }

        public static string GetCreatedUserName() => CurrentHandler.GetNameForCreatedUser();

        /// <summary>What kind of failure a response is, for the log: never the provider's own words, which may hold tokens.</summary>
        public static string ErrorKind(string? response)
        {
            // A match returns the bare prefix: "LinkCredentials encountered an error: abc" becomes
            // "LinkCredentials encountered an error".
            foreach (string known in new[] { SignInErrorPrefix, LinkErrorPrefix })
            {
                if (response != null && response.StartsWith(known, StringComparison.Ordinal))
                {
                    return known.TrimEnd(' ', ':');
                }
            }

            // Only these fixed texts pass through unchanged; null and unfamiliar text become
            // "provider error".
            return response switch
            {
                CancelMessage or "Unknow" or NoUserMessage or CredentialBuilder.MalformedToken or CredentialBuilder.NoCredential => response,
                _ => "provider error",
            };
        }

        /// <summary>
        /// Callers must have checked that userInstance is set. The match is a case-insensitive
        /// substring, so an identifier like "google.com" matches "google"; a null identifier counts
        /// as empty and matches none of the names.
        /// </summary>
        private static bool HasProvider(string name)
        {
            foreach (ProviderEntry p in userInstance!.ProviderData)
            {
                if ((p.ProviderId ?? "").ToLowerInvariant().Contains(name, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }

        private static void SignInWithToken(string token)
        {
            AuthCredential? credential = CredentialBuilder.Build(CurrentHandler.LoginType, token, out string error);
            if (credential == null)
            {
                onFail?.Invoke(error);
                return;
            }

            Service.SignInWithCredentialAsync(credential).ContinueOnMainThread(task =>
            {
                if (task.IsCanceled)
                {
                    onFail?.Invoke(CancelMessage);
                }
                else if (task.IsFaulted)
                {
                    onFail?.Invoke(SignInErrorPrefix + task.Error);
                }
                else
                {
                    // Stored before the callback runs, so code in it can already use the methods
                    // that read userInstance.
                    userInstance = task.Result;
                    onSignedIn?.Invoke(task.Result!);
                }
            });
        }

        private static void LinkWithToken(ISignInHandler handler, string token)
        {
            AuthCredential? credential = CredentialBuilder.Build(handler.LoginType, token, out string error);
            // Read again here, since the user may have signed out while the provider was producing
            // the token.
            AuthUser? user = userInstance;
            if (credential == null || user == null)
            {
                onFail?.Invoke(credential == null ? error : NoUserMessage);
                // The provider session opened for this link is closed again, as the link goes no
                // further.
                handler.Logout();
                return;
            }

            user.LinkWithCredentialAsync(credential).ContinueOnMainThread(task =>
            {
                if (task.IsCanceled)
                {
                    onFail?.Invoke(CancelMessage);
                }
                else if (task.IsFaulted)
                {
                    onFail?.Invoke(LinkErrorPrefix + task.Error);
                    handler.Logout();
                }
                else
                {
                    // Only a link that took becomes the way this user signs in.
                    SetHandler(handler);
                    userInstance = task.Result;
                    onSignedIn?.Invoke(task.Result!);
                }
            });
        }

        /// <summary>
        /// Last step of RemoveAccount. Its onFail is the caller's parameter, not the static field.
        /// </summary>
        private static void Delete(AuthUser user, Action? onSuccess, Action? onFail)
        {
            user.DeleteAsync().ContinueOnMainThread(task =>
            {
                if (task.IsCanceled)
                {
                    onFail?.Invoke();
                }
                else if (task.IsFaulted)
                {
                    // The log gets a fixed text without the task's error, in line with ErrorKind.
                    Log.Error(DeleteErrorLine + "the service refused the deletion");
                    onFail?.Invoke();
                }
                else
                {
                    // Clears the session and userInstance first, so onSuccess already sees a
                    // signed-out state.
                    LogOut();
                    onSuccess?.Invoke();
                }
            });
        }
    }
}
