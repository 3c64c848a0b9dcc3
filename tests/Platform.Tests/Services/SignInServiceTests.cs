/*
 * Tests anonymous users, provider logins, credential linking, forced outcomes and user deletion.
 * The sign-in delay is set to 0.1 s, so a test starts a task, advances 0.2 s and then reads its
 * outcome. SignInProvider supplies an account whose tokens make valid credentials. Relaunch resets
 * the runtime but keeps the data folder, which shows what was saved.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class SignInServiceTests : ServiceTest
{
    public SignInServiceTests() => ServiceSettings.Set(ServiceSettings.SignInDelay, 0.1f);

    /// <summary>
    /// A property rather than a field, so each use asks for the instance again, also after Relaunch
    /// has reset the runtime.
    /// </summary>
    private static SignInService Auth => SignInService.DefaultInstance;

    [Fact]
    public void A_fresh_folder_starts_with_an_anonymous_user_who_is_remembered_across_launches()
    {
        // No sign-in call comes before this: a fresh folder already has a user.
        AuthUser first = Auth.CurrentUser!;
        Assert.True(first.IsAnonymous);

        Relaunch();

        Assert.Equal(first.UserId, Auth.CurrentUser!.UserId);
        Assert.True(Auth.CurrentUser.IsAnonymous);
    }

    [Fact]
    public void Linking_a_provider_credential_makes_the_user_a_provider_user_with_its_entry()
    {
        AuthUser user = Auth.CurrentUser!;
        ProviderAccount account = SignInProvider(LoginProvider.Google);

        ServiceTask<AuthUser> link = user.LinkWithCredentialAsync(Credentials.Google(account.IdToken, account.AccessToken));
        Runtime.Advance(0.2f);

        Assert.True(link.IsCompletedSuccessfully);
        Assert.False(user.IsAnonymous);
        Assert.Equal("google.com", Assert.Single(user.ProviderData).ProviderId);
        Assert.Equal("Google Player", user.ProviderData[0].DisplayName);
        // Repeats the check on a user read back from the folder, so the link must have been saved
        // and not just held in memory.
        Relaunch();
        Assert.Equal("google.com", Auth.CurrentUser!.ProviderData[0].ProviderId);
    }

    [Fact]
    public void A_credential_this_service_never_issued_faults_and_changes_nothing()
    {
        AuthUser user = Auth.CurrentUser!;
        // No provider login issued this token. The refusal comes through IsFaulted and Error on
        // the task, not as an exception from the call.
        ServiceTask<AuthUser> link = user.LinkWithCredentialAsync(Credentials.Facebook("forged"));
        Runtime.Advance(0.2f);

        Assert.True(link.IsFaulted);
        Assert.Equal(SignInService.InvalidCredential, link.Error);
        Assert.Empty(user.ProviderData);
    }

    [Theory]
    [InlineData(TaskOutcome.Cancel)]
    [InlineData(TaskOutcome.Fail)]
    public void A_forced_outcome_ends_the_next_task_so_and_does_nothing(TaskOutcome outcome)
    {
        AuthUser user = Auth.CurrentUser!;
        ProviderAccount account = SignInProvider(LoginProvider.Facebook);
        // Set after the provider login and right before the link, because it applies to the next
        // task. The credential is valid, so just the forced outcome can stop the link.
        Auth.ForceNext(outcome, "forced");

        ServiceTask<AuthUser> link = user.LinkWithCredentialAsync(Credentials.Facebook(account.AccessToken));
        Runtime.Advance(0.2f);

        // Comparing both flags with the outcome also proves the other one false: Cancel must not
        // count as a fault, nor Fail as a cancellation.
        Assert.Equal(outcome == TaskOutcome.Cancel, link.IsCanceled);
        Assert.Equal(outcome == TaskOutcome.Fail, link.IsFaulted);
        Assert.Empty(user.ProviderData);
    }

    [Fact]
    public void Continuations_run_on_a_later_frame_even_when_added_after_the_end()
    {
        ServiceTask task = Auth.CurrentUser!.UpdateUserProfileAsync(new UserProfile { DisplayName = "Ann" });
        Runtime.Advance(0.2f);
        Assert.True(task.IsCompleted);
        bool ran = false;
        // The task has already ended, yet the continuation is held until the next frame and does
        // not run inside this call.
        task.ContinueOnMainThread(_ => ran = true);
        Assert.False(ran);

        Runtime.Frame(Dt);

        Assert.True(ran);
        Assert.Equal("Ann", Auth.CurrentUser!.DisplayName);
    }

    [Fact]
    public void Signing_in_with_a_linked_credential_finds_its_user_and_deleting_a_user_signs_it_out()
    {
        AuthUser user = Auth.CurrentUser!;
        ProviderAccount account = SignInProvider(LoginProvider.Facebook);
        // The outcome is not checked here; the later sign-in proves the link by finding the same
        // user.
        user.LinkWithCredentialAsync(Credentials.Facebook(account.AccessToken));
        Runtime.Advance(0.2f);
        Auth.SignOut();
        // Signing out takes effect at once, with no frame in between.
        Assert.Null(Auth.CurrentUser);

        ServiceTask<AuthUser> signIn = Auth.SignInWithCredentialAsync(Credentials.Facebook(account.AccessToken));
        Runtime.Advance(0.2f);
        // Must be the very same object, not a new user made from the credential.
        Assert.Same(user, signIn.Result);

        // Both tasks start before time moves on, and both must end within the same 0.2 s.
        ServiceTask reauth = user.ReauthenticateAsync(Credentials.Facebook(account.AccessToken));
        ServiceTask delete = user.DeleteAsync();
        Runtime.Advance(0.2f);
        Assert.True(reauth.IsCompletedSuccessfully);
        Assert.True(delete.IsCompletedSuccessfully);
        Assert.Null(Auth.CurrentUser);
        Assert.DoesNotContain(user, Auth.Users);
    }

    [Theory]
    [InlineData("fail", ProviderLogin.FailedMessage)]
    [InlineData("cancel", ProviderLogin.CancelledMessage)]
    public void The_provider_answers_as_its_setting_says(string answer, string message)
    {
        // The setting's name ends in the provider's, so this answer applies to Apple alone.
        ServiceSettings.Set(ServiceSettings.ProviderAnswerPrefix + "apple", answer);
        string? error = null;
        ProviderLogin.SignIn(LoginProvider.Apple, _ => { }, e => error = e);
        Runtime.Advance(0.2f);

        Assert.Equal(message, error);
        Assert.Null(ProviderLogin.Current(LoginProvider.Apple));
    }

    /// <summary>
    /// Waits out the login delay and hands back the account. The error callback does nothing, so a
    /// failed login reaches the caller as null.
    /// </summary>
    private static ProviderAccount SignInProvider(LoginProvider provider)
    {
        ProviderAccount? account = null;
        ProviderLogin.SignIn(provider, a => account = a, _ => { });
        Runtime.Advance(0.2f);
        return account!;
    }

    /// <summary>
    /// Acts as a restart on the same data. The path has to be read before Reset and set again after
    /// it, or the saved users would not be found.
    /// </summary>
    private static void Relaunch()
    {
        string folder = DataFolder.Path;
        Runtime.Reset();
        DataFolder.Override(folder);
    }
}
