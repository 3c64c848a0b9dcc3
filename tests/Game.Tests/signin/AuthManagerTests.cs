/*
 * Tests the account flows of AuthManager: adopting the current user, telling the login type,
 * linking, signing in, removing an account and renaming. Service requests finish only as simulated
 * time advances, so a test starts an operation, advances by Step and then reads the callbacks and
 * the manager's state. Accounts writes the user file, AutoLogin adopts its current user, and
 * FixedTokenHandler supplies chosen tokens and counts sign-outs. ForceNext sets the outcome of
 * coming requests, and TasksStarted shows whether a request was made at all.
 */
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem.SignIn;

namespace Game.Tests.SignIn;

public sealed class AuthManagerTests : GameTest
{
    /// <summary>
    /// Twice the 0.1 s delay set in the constructor, so one step is enough for one delayed request.
    /// Operations that wait twice in a row need two steps.
    /// </summary>
    private const float Step = 0.2f;

    public AuthManagerTests() => ServiceSettings.Set(ServiceSettings.SignInDelay, 0.1f);

    /// <summary>A handler that answers with a fixed token, counting its sign-outs.</summary>
    private sealed class FixedTokenHandler : ISignInHandler
    {
        private readonly string token;

        public FixedTokenHandler(LoginType type, string token)
        {
            LoginType = type;
            this.token = token;
        }

        public LoginType LoginType { get; }

        public int Logouts { get; private set; }

        public void Init(Action? onSuccess) => onSuccess?.Invoke();

        /// <summary>
        /// Answers within the call and never uses onError, so this handler adds no waiting time and
        /// a failure seen by a test comes from the code behind it.
        /// </summary>
        public void GetCredentialInfo(SignInSuccess onSuccess, SignInError onError) => onSuccess(token);

        public void Link(SignInSuccess onSuccess, SignInError onError) => onSuccess(token);

        public void Logout() => Logouts++;

        public string GetNameForCreatedUser() => "made";
    }

    /// <summary>
    /// usersJson is inserted as it stands, so it must already be a JSON array. The rows use the uid
    /// "u1" to match the default current user.
    /// </summary>
    private static void Accounts(string usersJson, string current = "u1") =>
        File.WriteAllText(SignInService.FilePath, "{\"current\": \"" + current + "\", \"users\": " + usersJson + "}");

    private static void AutoLogin()
    {
        bool adopted = false;
        // The user is adopted within the call, with no time advanced. Asserting it here makes a
        // bad seed fail at once rather than later in the test.
        AuthManager.CheckAutoLogin(_ => adopted = true, null);
        Assert.True(adopted);
    }

    [Fact]
    public void A_returning_anonymous_user_is_adopted_with_the_device_handler_without_a_crash()
    {
        // Kept before the auto login so that the test can show the manager holds this very object
        // and not another user.
        AuthUser seeded = SignInService.DefaultInstance.CurrentUser!;

        AutoLogin();
        Runtime.Frame(1f / 60f);

        Assert.Same(seeded, AuthManager.userInstance);
        Assert.Equal(LoginType.Device, AuthManager.CurrentLoginType());
        var device = Assert.IsType<DeviceUIDSignHandler>(AuthManager.CurrentHandler);
        Assert.Equal(Application.DeviceUniqueId, device._deviceID);
        // Asking twice must give the same handler object, so a handler keeps its state between
        // calls.
        Assert.Same(AuthManager.GetHandler(LoginType.Device), AuthManager.GetHandler(LoginType.Device));
    }

    [Fact]
    public void Without_a_signed_in_user_the_tests_and_changes_touch_nothing()
    {
        SignInService.DefaultInstance.SignOut();
        bool noUser = false, removeFailed = false;
        AuthManager.CheckAutoLogin(_ => { }, () => noUser = true);

        Assert.True(noUser);
        Assert.Equal(LoginType.Unknow, AuthManager.CurrentLoginType());
        Assert.False(AuthManager.IsUserAnonymous() || AuthManager.IsFacebookAccount() || AuthManager.IsGoogleAccount() || AuthManager.IsAppleAccount());
        AuthManager.UpdateUserName("x");
        AuthManager.RemoveAccount(() => { }, () => removeFailed = true);
        Assert.True(removeFailed);
        Assert.Equal("", AuthManager.GetUserNameFromProvider());
        // Covers all the calls above, the rename and the removal included: without a user none of
        // them may start a request.
        Assert.Equal(0, SignInService.DefaultInstance.TasksStarted);
    }

    [Fact]
    public void Linking_without_a_user_fails_with_a_fixed_text_signs_the_handler_out_and_requests_nothing()
    {
        SignInService.DefaultInstance.SignOut();
        var handler = new FixedTokenHandler(LoginType.Facebook, "t");
        string? failure = null;

        AuthManager.LinkAccount(handler, _ => { }, r => failure = r, null);

        Assert.Equal(AuthManager.NoUserMessage, failure);
        // The handler is signed out although it never became the current one, so a failed link
        // leaves no provider session behind.
        Assert.Equal(1, handler.Logouts);
        Assert.Equal(0, SignInService.DefaultInstance.TasksStarted);
    }

    /// <summary>
    /// The first row shows that anonymous wins over a linked Facebook account. The second lists
    /// Google before Facebook in mixed case and still gives Facebook, so the order of the tests
    /// counts, not the order of the list, and case is ignored. An id that matches none of them,
    /// such as "password", gives Unknow.
    /// </summary>
    [Theory]
    [InlineData("[{\"uid\":\"u1\",\"anonymous\":true,\"providers\":[{\"provider_id\":\"facebook.com\",\"uid\":\"f\"}]}]", LoginType.Device)]
    [InlineData("[{\"uid\":\"u1\",\"providers\":[{\"provider_id\":\"Google.com\",\"uid\":\"g\"},{\"provider_id\":\"FACEBOOK.com\",\"uid\":\"f\"}]}]", LoginType.Facebook)]
    [InlineData("[{\"uid\":\"u1\",\"providers\":[{\"provider_id\":\"apple.com\",\"uid\":\"a\"},{\"provider_id\":\"google.com\",\"uid\":\"g\"}]}]", LoginType.Google)]
    [InlineData("[{\"uid\":\"u1\",\"providers\":[{\"provider_id\":\"password\",\"uid\":\"p\"}]}]", LoginType.Unknow)]
    public void The_login_type_tests_anonymous_first_then_facebook_google_and_apple(string users, LoginType expected)
    {
        Accounts(users);
        AutoLogin();

        Assert.Equal(expected, AuthManager.CurrentLoginType());
    }

    /// <summary>
    /// In the first row the user's own name is empty and two providers have one: the later name
    /// wins, and the nameless Apple entry after it does not clear it. In the last row no name is
    /// found, so the answer is the device handler's, which is empty here.
    /// </summary>
    [Theory]
    [InlineData("", "[{\"provider_id\":\"facebook.com\",\"uid\":\"f\",\"display_name\":\"First\"},{\"provider_id\":\"google.com\",\"uid\":\"g\",\"display_name\":\"Second\"},{\"provider_id\":\"apple.com\",\"uid\":\"a\"}]", "Second")]
    [InlineData("Own", "[{\"provider_id\":\"facebook.com\",\"uid\":\"f\",\"display_name\":\"First\"}]", "Own")]
    [InlineData("", "[{\"provider_id\":\"facebook.com\",\"uid\":\"f\"}]", "")]
    public void The_name_comes_from_the_user_then_the_last_named_provider_then_the_handler(string own, string providers, string expected)
    {
        Accounts("[{\"uid\":\"u1\",\"anonymous\":true,\"display_name\":\"" + own + "\",\"providers\":" + providers + "}]");
        AutoLogin();

        Assert.Equal(expected, AuthManager.GetUserNameFromProvider());
    }

    [Fact]
    public void A_link_installs_its_handler_only_once_it_succeeded()
    {
        AutoLogin();
        ISignInHandler facebook = AuthManager.GetHandler(LoginType.Facebook);
        AuthUser? linked = null;

        AuthManager.LinkAccount(facebook, u => linked = u, null, null);
        // One step is not enough for this link, so the device handler must still be current. The
        // second step completes it and only then does the Facebook handler take over.
        Runtime.Advance(Step);
        Assert.IsType<DeviceUIDSignHandler>(AuthManager.CurrentHandler);
        Runtime.Advance(Step);

        Assert.NotNull(linked);
        Assert.Same(facebook, AuthManager.CurrentHandler);
        Assert.Equal(LoginType.Facebook, AuthManager.CurrentLoginType());
        Assert.Equal("Facebook Player", AuthManager.GetUserNameFromProvider());
    }

    /// <summary>
    /// A cancelled request reports the bare word "Cancel" and leaves the provider signed in. A
    /// failed one puts a fixed prefix before the forced text "refused" and signs the handler out
    /// once.
    /// </summary>
    [Theory]
    [InlineData(TaskOutcome.Cancel, "Cancel", 0)]
    [InlineData(TaskOutcome.Fail, "LinkCredentials encountered an error: refused", 1)]
    public void A_faulted_link_signs_the_provider_out_and_a_cancelled_one_does_not(TaskOutcome outcome, string message, int logouts)
    {
        AutoLogin();
        string? failure = null;
        ProviderAccount? account = null;
        // Gets a provider account for its two tokens, so that the handler's answer is well formed
        // and the outcome forced below is the only cause of failure.
        ProviderLogin.SignIn(LoginProvider.Google, a => account = a, _ => { });
        Runtime.Advance(Step);
        var handler = new FixedTokenHandler(LoginType.Google, "{\"id_token\":\"" + account!.IdToken + "\",\"access_token\":\"" + account.AccessToken + "\"}");
        // Set after the provider sign-in and right before the link, so that it applies to the link
        // request.
        SignInService.DefaultInstance.ForceNext(outcome, "refused");

        AuthManager.LinkAccount(handler, _ => { }, r => failure = r, null);
        Runtime.Advance(Step);

        Assert.Equal(message, failure);
        Assert.Equal(logouts, handler.Logouts);
    }

    /// <summary>
    /// The rows cover text that is not JSON, missing fields, a null field, an array in place of an
    /// object, an Apple answer without a nonce or with an object as token, and an empty Facebook
    /// token. Linking and signing in must refuse each with the same text.
    /// </summary>
    [Theory]
    [InlineData(LoginType.Google, "not json")]
    [InlineData(LoginType.Google, "{}")]
    [InlineData(LoginType.Google, "{\"id_token\":\"x\"}")]
    [InlineData(LoginType.Google, "{\"id_token\":\"x\",\"access_token\":null}")]
    [InlineData(LoginType.Google, "[\"x\",\"y\"]")]
    [InlineData(LoginType.Apple, "{\"provider_id\":\"apple.com\",\"token\":\"x\"}")]
    [InlineData(LoginType.Apple, "{\"provider_id\":\"apple.com\",\"token\":{\"a\":1},\"nonce\":\"n\"}")]
    [InlineData(LoginType.Facebook, "")]
    public void A_malformed_token_fails_without_a_request(LoginType type, string token)
    {
        AutoLogin();
        string? linkFailure = null, loginFailure = null;

        AuthManager.LinkAccount(new FixedTokenHandler(type, token), _ => { }, r => linkFailure = r, null);
        AuthManager.Login(new FixedTokenHandler(type, token), _ => { }, r => loginFailure = r, null);

        // No time has been advanced, so the refusal must arrive within the call, before any
        // request is started.
        Assert.Equal(CredentialBuilder.MalformedToken, linkFailure);
        Assert.Equal(CredentialBuilder.MalformedToken, loginFailure);
        Assert.Equal(0, SignInService.DefaultInstance.TasksStarted);
    }

    [Fact]
    public void A_sign_in_with_a_provider_token_adopts_its_user_and_a_cancelled_one_reports_cancel()
    {
        // The provider is signed in first, so the Facebook handler has an account to take its
        // token from.
        ProviderLogin.SignIn(LoginProvider.Facebook, _ => { }, _ => { });
        Runtime.Advance(Step);
        AuthUser? signedIn = null;

        AuthManager.Login(AuthManager.GetHandler(LoginType.Facebook), u => signedIn = u, null, null);
        Runtime.Advance(Step * 2);
        Assert.NotNull(signedIn);
        Assert.Same(signedIn, AuthManager.userInstance);

        string? failure = null;
        SignInService.DefaultInstance.ForceNext(TaskOutcome.Cancel);
        AuthManager.Login(AuthManager.GetHandler(LoginType.Facebook), _ => { }, r => failure = r, null);
        Runtime.Advance(Step * 2);
        Assert.Equal("Cancel", failure);
    }

    [Fact]
    public void A_device_account_is_removed_without_a_credential_and_the_log_out_lets_the_user_go()
    {
        AutoLogin();
        AuthUser user = AuthManager.userInstance!;
        bool removed = false;

        AuthManager.RemoveAccount(() => removed = true, null);
        // A single step suffices because a device account is deleted directly, with no sign-in to
        // confirm first.
        Runtime.Advance(Step);

        Assert.True(removed);
        Assert.DoesNotContain(user, SignInService.DefaultInstance.Users);
        // Both the manager and the service must let go of the user; checking one would not reveal
        // a reference left in the other.
        Assert.Null(AuthManager.userInstance);
        Assert.Null(SignInService.DefaultInstance.CurrentUser);
    }

    [Fact]
    public void A_failed_re_authentication_deletes_nothing_and_a_failed_delete_logs_no_raw_answer()
    {
        AutoLogin();
        // Linking Facebook changes the removal path: the account must now be authenticated again
        // before it is deleted, which makes two requests instead of one.
        AuthManager.LinkAccount(AuthManager.GetHandler(LoginType.Facebook), _ => { }, null, null);
        Runtime.Advance(Step * 2);
        AuthUser user = AuthManager.userInstance!;
        int failures = 0;

        // The one forced failure falls on the first request, the re-authentication. The user still
        // being listed shows that the delete was not carried out.
        SignInService.DefaultInstance.ForceNext(TaskOutcome.Fail, "reauth refused");
        AuthManager.RemoveAccount(null, () => failures++);
        Runtime.Advance(Step);
        Assert.Equal(1, failures);
        Assert.Contains(user, SignInService.DefaultInstance.Users);

        // Installed only now, so the entries checked below come from the second removal and not
        // from the steps before it.
        using var log = LogCapture.Install();
        // Forced outcomes are used up in the order they are queued: the re-authentication
        // succeeds, then the delete fails. Swapping these lines would test the first case again.
        SignInService.DefaultInstance.ForceNext(TaskOutcome.Succeed);
        SignInService.DefaultInstance.ForceNext(TaskOutcome.Fail, "access_token=SECRET");
        AuthManager.RemoveAccount(null, () => failures++);
        Runtime.Advance(Step * 2);

        Assert.Equal(2, failures);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Text.StartsWith(AuthManager.DeleteErrorLine, StringComparison.Ordinal));
        // The forced failure text carries a marker that is searched for in the entries of every
        // log type, so the raw answer may not appear under another level either.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("SECRET", StringComparison.Ordinal));
        Assert.Contains(user, SignInService.DefaultInstance.Users);
    }

    [Fact]
    public void A_new_user_name_goes_to_the_profile_with_the_photo_kept()
    {
        // The photo is seeded so that a rename which sent only the name and blanked the rest would
        // be noticed.
        Accounts("[{\"uid\":\"u1\",\"anonymous\":true,\"photo_url\":\"http://p/1.png\"}]");
        AutoLogin();

        // The rename takes no callback, so its result can only be read from the user after the
        // request has had a step to finish.
        AuthManager.UpdateUserName("Nia");
        Runtime.Advance(Step);

        Assert.Equal("Nia", AuthManager.userInstance!.DisplayName);
        Assert.Equal("http://p/1.png", AuthManager.userInstance.PhotoUrl);
    }
}
