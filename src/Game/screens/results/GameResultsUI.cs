using DunVortle.Game;
using Platform;

namespace DunVortle.UI
{
    /// <summary>The results screen of a run: the win panel or the lose panel.</summary>
    public class GameResultsUI : Component
    {
        public WinUI? WinUI;
        public LoseUI? LoseUI;

        /// <summary>Opens the panel of <paramref name="result"/>; the other panel is left as it is.</summary>
        public void ShowResultsUI(GameResults result)
        {
            switch (result)
            {
                case GameResults.Win:
                    WinUI?.SceneObject.SetActive(true);
                    break;
                case GameResults.Lose:
                    LoseUI?.SceneObject.SetActive(true);
                    break;
            }
        }
    }
}
