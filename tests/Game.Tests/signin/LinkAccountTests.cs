/*
 * Drives LinkAccount's Facebook, Google and Apple link methods and checks the loading overlay, the
 * popup text, the finish event and the log. The constructor sets up popups, a text table and the
 * component anew for each test, because xUnit creates one instance per test case. A test prepares
 * the provider's answer or forces a task outcome, calls Press, then advances the runtime clock
 * past the sign-in delay before it asserts. The last test is apart from this and checks which
 * login buttons show on Android.
 */
using Game.Tests.Popups;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem.SignIn;
using Tavik.Extension;

namespace Game.Tests.SignIn;

public sealed class LinkAccountTests : GameTest
{
    private const string Table = "key,en\nbtn_ok,OK\ngeneric_error,Something went wrong\n";

    private readonly PopupScene popups;
    private readonly LinkAccount link;
    private int finished;

    public LinkAccountTests()
    {
        // The delay of 0.1 is shorter than the 0.5 the tests advance, so the overlay is still up
        // right after a press and down afterwards.
        ServiceSettings.Set(ServiceSettings.SignInDelay, 0.1f);
        popups = new PopupScene();
        Localization.SetLanguageFile(new TextAsset("lang", Table));
        link = new SceneObject("Link").AddComponent<LinkAccount>();
        // Counting, rather than setting a flag, lets a test notice a finish event raised twice.
        link.onLinkFinish.AddListener(() => finished++);
        AuthManager.CheckAutoLogin(null, null);
    }

    [Theory]
    [InlineData("facebook")]
    [InlineData("google")]
    [InlineData("apple")]
    public void Every_link_button_has_a_provider_on_the_desktop_and_lowers_the_overlay_when_linked(string provider)
    {
        Press(provider);
        Assert.True(popups.Loading.ActiveSelf);
        Runtime.Advance(0.5f);

        Assert.False(popups.Loading.ActiveSelf);
        Assert.Equal(1, finished);
        Assert.Null(popups.Head);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("cancel")]
    public void A_refused_provider_lowers_the_overlay_shows_the_error_and_logs_only_the_kind(string answer)
    {
        // The answer has to be in place before the press. Both answers, "fail" and "cancel", must
        // end in the same popup and the same log text.
        ServiceSettings.Set(ServiceSettings.ProviderAnswerPrefix + "google", answer);
        using var log = LogCapture.Install();

        Press("google");
        Runtime.Advance(0.5f);

        Assert.False(popups.Loading.ActiveSelf);
        Assert.Equal(0, finished);
        Assert.Equal("Something went wrong", popups.Head);
        Assert.True(log.ContainsExactly(LogType.Log, "Login fail\nprovider error"));
    }

    [Fact]
    public void A_faulted_link_logs_its_kind_without_the_services_own_words()
    {
        // The forced message carries a marker word, so the test can search the log entries for it
        // and prove that the service's text was not copied there.
        SignInService.DefaultInstance.ForceNext(TaskOutcome.Fail, "id_token=SECRET");
        using var log = LogCapture.Install();

        Press("facebook");
        Runtime.Advance(0.5f);

        Assert.True(log.ContainsExactly(LogType.Log, "Login fail\nLinkCredentials encountered an error"));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("SECRET", StringComparison.Ordinal));
        Assert.Equal("Something went wrong", popups.Head);
    }

    [Fact]
    public void Only_the_running_platforms_login_buttons_show()
    {
        var display = new SceneObject("Buttons").AddComponent<PlatformLoginButtonDisplay>();
        display.apple = new SceneObject("Apple");
        display.google = new SceneObject("Google");
        Application.SetPlatformForTests(RuntimePlatform.Android);
        // One frame runs between setting the platform and asserting, which gives the display its
        // chance to switch the two objects.
        Runtime.Frame(1f / 60f);

        Assert.False(display.apple.ActiveSelf);
        Assert.True(display.google.ActiveSelf);
    }

    private void Press(string provider)
    {
        switch (provider)
        {
            case "facebook":
                link.LinkFacebook();
                break;
            case "google":
                link.LinkGoogle();
                break;
            // Names other than "facebook" and "google" land here, so a new provider needs its own
            // case above.
            default:
                link.LinkApple();
                break;
        }
    }
}
