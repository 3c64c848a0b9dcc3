using Norva.UI.Common;
using Platform;
using Platform.Audio;
using Platform.Tweening;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>One picture panel of the story board: it fades in on its turn, with its own sound when it has one.</summary>
    public class StoryBoardItem : Component
    {
        /// <summary>Fade in over <see cref="fadeInTime"/>; otherwise the panel shows at once.</summary>
        public bool fadeIn;

        public Image? image;
        public float fadeInTime = 0.2f;
        public AudioSource? audio;
        public SceneEvent onFadeStart = new();
        public SceneEvent onFadeEnd = new();
        public SceneEvent onSkip = new();

        /// <summary>The running fade.</summary>
        public Tween? tweener;

        private Func<float>? getAlpha;
        private Action<float>? setAlpha;
        private Action? startFade;

        /// <summary>Builds the panel's fade, starting after <paramref name="delay"/> scaled seconds.</summary>
        public Tween GetTweener(float delay, Action? onFinish)
        {
            getAlpha ??= GetAlpha;
            setAlpha ??= SetAlpha;
            tweener = Tween.To(getAlpha, setAlpha, 1f, fadeIn ? fadeInTime : 0f)
                .SetTarget(this)
                .SetDelay(delay)
                .OnStart(startFade ??= StartFade)
                .OnComplete(() =>
                {
                    onFadeEnd.Invoke();
                    onFinish?.Invoke();
                });
            return tweener;
        }

        /// <summary>Stops the sound and shows the panel at once; its fade's completion runs as if it had played out.</summary>
        public void Skip()
        {
            if (audio.IsAlive())
            {
                audio!.Stop();
            }

            tweener?.Complete();
            onSkip.Invoke();
        }

        public void ForceShow() => SetAlpha(1f);

        public float GetAlpha() => image.IsAlive() ? image!.Color.a : 0f;

        /// <summary>Sets the picture's alpha, its colour kept.</summary>
        public void SetAlpha(float alpha)
        {
            if (image.IsAlive())
            {
                Color c = image!.Color;
                image.Color = new Color(c.r, c.g, c.b, alpha);
            }
        }

        protected override void OnCreate()
        {
            image ??= GetComponent<Image>();
            audio ??= GetComponent<AudioSource>();
            SetAlpha(0f);
        }

        protected override void OnDestroy() => tweener?.Kill(false);

        private void StartFade()
        {
            onFadeStart.Invoke();
            if (audio.IsAlive())
            {
                audio!.Play();
            }
        }
    }

    /// <summary>
    /// A picture story told once: its panels fade in one after another, a tap shows the running one at once, and
    /// after the end a tap loads the run.
    /// </summary>
    [StartOrder(1)]
    public class StoryBoard : Component, IPointerClickHandler
    {
        public const string SeenPref = "story_board";
        public const string GamePlayScene = "GamePlay";
        public const float FirstDelay = 2f;

        public List<StoryBoardItem> items = new();
        public int currentIndex;
        public StoryBoardItem? currentItem;

        /// <summary>Seconds between the end of one panel's fade and the start of the next.</summary>
        public float delayBetweenStep = 1f;

        /// <summary>Raised when the last panel has faded in.</summary>
        public SceneEvent onFinishStoryBoard = new();

        public CommonButton? skipAllButton;
        public CommonButton? continueButton;
        public bool isFinish;

        private Action? step;

        /// <summary>Shows every panel at once and ends the story; the panels still due fade in on their turn, already shown.</summary>
        public void SkipAll()
        {
            currentItem?.Skip();
            foreach (StoryBoardItem item in items)
            {
                if (item.IsAlive())
                {
                    item.SetAlpha(1f);
                }
            }

            Finish();
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (isFinish)
            {
                Scenes.Load(GamePlayScene);
            }

            currentItem?.Skip();
        }

        protected override void OnCreate()
        {
            GetComponentsInChildren(items);
            skipAllButton?.SceneObject.SetActive(true);
            continueButton?.SceneObject.SetActive(false);
            skipAllButton?.onInteract.AddListener(SkipAll);
        }

        protected override void Start()
        {
            if (Prefs.GetInt(SeenPref, 0) != 0)
            {
                SceneObject.SetActive(false);
                return;
            }

            step = Step;
            if (items.Count == 0)
            {
                // Nothing to tell: the story is over before it starts.
                Finish();
                onFinishStoryBoard.Invoke();
                return;
            }

            currentIndex = 0;
            currentItem = items[0];
            currentItem.GetTweener(FirstDelay, step);
        }

        private void Step()
        {
            if (currentIndex < items.Count - 1)
            {
                currentIndex++;
                currentItem = items[currentIndex];
                currentItem.GetTweener(delayBetweenStep, step);
                return;
            }

            Finish();
            onFinishStoryBoard.Invoke();
        }

        private void Finish()
        {
            Prefs.SetInt(SeenPref, 1);
            isFinish = true;
            skipAllButton?.SceneObject.SetActive(false);
            continueButton?.SceneObject.SetActive(true);
        }
    }
}
