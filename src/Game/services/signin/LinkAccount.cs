using Norva.UI.Common;
using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem.SignIn
{
    /// <summary>
    /// One button per provider: covers the screen with the loading overlay while a link runs, reports success
    /// through an event wired in the scene and failure through an error popup.
    /// </summary>
    public class LinkAccount : Component
    {
        public const string ErrorKey = "generic_error";

        public SceneEvent onLinkFinish = new();

        public void LinkFacebook() => Link(LoginType.Facebook);

        public void LinkGoogle() => Link(LoginType.Google);

        public void LinkApple() => Link(LoginType.Apple);

        private void Link(LoginType type)
        {
            PopupManager.ShowLoading();
            ISignInHandler handler = AuthManager.GetHandler(type);
            if (handler.LoginType != type)
            {
                // No provider answers for this kind here: the overlay must not stay up waiting.
                OnLinkFail("Unknow");
                return;
            }

            AuthManager.LinkAccount(handler, OnLinkFinish, OnLinkFail, () => OnLinkFail("Unknow"));
        }

        private void OnLinkFinish(AuthUser user)
        {
            PopupManager.HideLoading();
            onLinkFinish.Invoke();
        }

        private void OnLinkFail(string response)
        {
            PopupManager.HideLoading();
            Log.Info("Login fail\n" + AuthManager.ErrorKind(response));
            PopupManager.ShowPopup(new OneButtonPopupContext(Localization.GetContentOfKey(ErrorKey, true), null));
        }
    }
}

namespace Tavik.Extension
{
    /// <summary>Shows only the login buttons of the running platform: Apple on iPhone, Google on Android.</summary>
    public class PlatformLoginButtonDisplay : Component
    {
        public SceneObject? apple;
        public SceneObject? google;

        protected override void Start()
        {
            apple?.SetActive(Application.Platform == RuntimePlatform.IPhonePlayer);
            google?.SetActive(Application.Platform == RuntimePlatform.Android);
        }
    }

    /// <summary>An empty target for events wired in the scene after a link.</summary>
    public class UserLinkCallback : Component
    {
        public void OnUserLink()
        {
        }
    }
}
