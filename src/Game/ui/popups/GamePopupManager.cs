/*
 * Shows and hides the result popup that belongs to a game's outcome. Callers use the manager's
 * static methods, which find the scene's manager, pick the popup for the result and do nothing
 * when either is missing. The popup stores the caller's callbacks, activates its object and raises
 * its show event; its continue and exit methods later run those callbacks. An ordinary hide only
 * raises an event, whereas a forced one deactivates the object directly.
 */
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Norva.UI.Common
{
    /// <summary>
    /// Values start at 1, so a default GameResult of 0 matches no popup and the lookup returns
    /// null.
    /// </summary>
    public enum GameResult
    {
        Win = 1,
        Lose = 2,
        Tie = 3,
    }

    /// <summary>The scene's three result popups (win, lose, tie), shown directly rather than through the popup queue.</summary>
    public class GamePopupManager : ManagerSingleton<GamePopupManager>
    {
        public GameResultPopup? winResultPopup;
        public GameResultPopup? loseResultPopup;
        public GameResultPopup? tieResultPopup;

        public static void ShowResult(GameResult result, Action? onContinue, Action? onExit, string contentTranslate) =>
            GetGameResultPopup(result)?.Show(onContinue, onExit, contentTranslate);

        public static void HideGameResultPopup(GameResult result) => GetGameResultPopup(result)?.Hide();

        /// <summary>
        /// Reads the instance once for the three popups, since each read without a live manager
        /// searches the scene and logs an error.
        /// </summary>
        public static void HideAllGameResultPopup(bool isForce)
        {
            GamePopupManager? manager = Instance;
            if (manager == null)
            {
                return;
            }

            HideOne(manager.winResultPopup, isForce);
            HideOne(manager.loseResultPopup, isForce);
            HideOne(manager.tieResultPopup, isForce);
        }

        /// <summary>The popup of <paramref name="result"/>; null for any other value or when it is missing.</summary>
        public static GameResultPopup? GetGameResultPopup(GameResult result)
        {
            GamePopupManager? manager = Instance;
            if (manager == null)
            {
                return null;
            }

            GameResultPopup? popup = result switch
            {
                GameResult.Win => manager.winResultPopup,
                GameResult.Lose => manager.loseResultPopup,
                GameResult.Tie => manager.tieResultPopup,
                _ => null,
            };
            // A destroyed popup is turned into a real null here, because the callers' ?. operator
            // tests only the reference and not whether the object is alive.
            return popup.IsAlive() ? popup : null;
        }

        private static void HideOne(GameResultPopup? popup, bool isForce)
        {
            if (!popup.IsAlive())
            {
                return;
            }

            // Forcing skips the popup's onHide event, so whatever listens to it does not run.
            if (isForce)
            {
                popup!.SceneObject.SetActive(false);
            }
            else
            {
                popup!.Hide();
            }
        }
    }

    /// <summary>One result popup: a localized message and continue and exit callbacks; its look is bound to its events.</summary>
    public class GameResultPopup : Component
    {
        public Text? contentLabel;
        public SceneEvent onShow = new();
        public SceneEvent onHide = new();
        public Action? onContinue;
        public Action? onExit;

        public void Show(Action? onContinue, Action? onExit, string contentTranslate)
        {
            // With a null or empty key the label is left alone and keeps whatever it showed
            // before.
            if (contentLabel.IsAlive() && !string.IsNullOrEmpty(contentTranslate))
            {
                contentLabel!.AddLocalizationComponent(contentTranslate);
            }

            // Callbacks are replaced before activation and the show event, so listeners reacting
            // to either already find the new ones. Passing null clears the callback of an earlier
            // showing.
            this.onContinue = onContinue;
            this.onExit = onExit;
            SceneObject.SetActive(true);
            onShow?.Invoke();
        }

        /// <summary>
        /// Leaves the object active and the callbacks stored; deactivating it is up to the
        /// listeners of onHide.
        /// </summary>
        public void Hide() => onHide?.Invoke();

        /// <summary>
        /// Runs the callback without hiding the popup or clearing it, so a second call runs it
        /// again.
        /// </summary>
        public void OnContinue() => onContinue?.Invoke();

        public void OnExit() => onExit?.Invoke();
    }
}
