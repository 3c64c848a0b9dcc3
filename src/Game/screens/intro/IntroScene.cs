using System.Collections;
using Platform;

namespace DunVortle.UI
{
    /// <summary>The intro scene: the maker's splash, then the game's, then the lobby, on real time.</summary>
    public class IntroScene : Component
    {
        public const string LobbyScene = "Lobby";

        public SceneObject? norvaSplash;
        public SceneObject? gameSplash;

        /// <summary>Real seconds the maker's splash stays.</summary>
        public float delayShowGameSplash = 1f;

        /// <summary>Real seconds the game's splash stays before the lobby loads.</summary>
        public float delayGameTransit = 2f;

        protected override void Start()
        {
            norvaSplash?.SetActive(true);
            gameSplash?.SetActive(false);
            StartRoutine(Sequence());
        }

        private IEnumerator Sequence()
        {
            yield return Wait.RealSeconds(delayShowGameSplash);
            norvaSplash?.SetActive(false);
            gameSplash?.SetActive(true);
            yield return Wait.RealSeconds(delayGameTransit);
            Scenes.LoadAsync(LobbyScene);
        }
    }
}
