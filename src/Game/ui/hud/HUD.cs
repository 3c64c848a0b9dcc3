using Platform;

namespace Norva.Lib.UI
{
    /// <summary>
    /// A layer of screens: it makes frames from its templates on demand and keeps a stack of the showing ones
    /// (the last is on top). Hiding the top frame resumes the one beneath it.
    /// </summary>
    public class HUD : Component
    {
        public int order;
        public Frame? defaultFrame;
        public Frame?[] frames = Array.Empty<Frame?>();
        public Transform? container;
        public List<Frame> activeFrames;
        public List<Frame> loadedFrames;

        // A walk over the active frames must not see the removals its own steps cause.
        private readonly List<Frame> walk = new();
        private Action<Frame>? frameShowed;
        private Action<Frame>? frameHidden;

        public HUD()
        {
            activeFrames = new List<Frame>();
            loadedFrames = new List<Frame>();
        }

        public int Order
        {
            get => order;
            set => order = value;
        }

        private Transform Container => container.IsAlive() ? container! : Transform;

        protected override void Start()
        {
            if (defaultFrame.IsAlive() && !activeFrames.Contains(defaultFrame!))
            {
                Show(Load(defaultFrame!), null, false, false, false);
            }
        }

        protected override void OnEnable() => HUDManager.Add(this);

        protected override void OnDisable() => HUDManager.Remove(this);

        protected override void OnDestroy()
        {
            if (frameShowed == null || frameHidden == null)
            {
                return;
            }

            foreach (Frame frame in loadedFrames)
            {
                if (frame.IsAlive())
                {
                    frame.onShowed.RemoveListener(frameShowed);
                    frame.onHidden.RemoveListener(frameHidden);
                }
            }
        }

        /// <summary>The layer's per-frame call from the manager; true stops the walk at this layer.</summary>
        public virtual bool OnUpdate() => false;

        // Queries.
        public int GetFrameCount() => frames.Length;

        public int GetActiveFrameCount() => activeFrames.Count;

        public Frame? GetFrameOnTop() => activeFrames.Count > 0 ? activeFrames[^1] : null;

        public bool IsFrameOnTop(Frame? frame) => frame != null && ReferenceEquals(GetFrameOnTop(), frame);

        public Frame?[] GetFrames() => frames;

        public List<Frame> GetLoadedFrames() => loadedFrames;

        public List<Frame> GetActiveFrames() => activeFrames;

        public bool ContainsFrame(Frame? frame) => frame != null && loadedFrames.Contains(frame);

        public bool ContainsActiveFrame(Frame? frame) => frame != null && activeFrames.Contains(frame);

        /// <summary>The loaded frame of exactly class <typeparamref name="T"/>, else one made from its template; none logs an error.</summary>
        public T? GetFrame<T>()
            where T : Frame
        {
            foreach (Frame frame in loadedFrames)
            {
                if (frame.GetType() == typeof(T))
                {
                    return (T)frame;
                }
            }

            foreach (Frame? template in frames)
            {
                if (template.IsAlive() && template!.GetType() == typeof(T))
                {
                    return (T)Load(template);
                }
            }

            Log.Error("[Frame] " + typeof(T).Name + " can't load");
            return null;
        }

        public T? GetActiveFrame<T>()
            where T : Frame
        {
            foreach (Frame frame in activeFrames)
            {
                if (frame is T t)
                {
                    return t;
                }
            }

            return null;
        }

        public bool ContainsFrame<T>()
            where T : Frame => loadedFrames.Exists(f => f is T);

        public bool ContainsActiveFrame<T>()
            where T : Frame => activeFrames.Exists(f => f is T);

        public T? GetFrameOnTop<T>()
            where T : Frame => GetFrameOnTop() as T;

        // Showing.
        public virtual Frame? Show(Frame? frame, Action? onCompleted, bool instant, bool hideCurrent, bool pauseCurrent)
        {
            if (frame == null)
            {
                return null;
            }

            if (IsFrameOnTop(frame))
            {
                return frame;
            }

            if (!frame.Initialized)
            {
                InitializeFrame(frame);
            }

            if (!ReferenceEquals(frame.Hud, this))
            {
                Log.Warning(string.Format("[HUD] The trying to open a frame {0} is not within the scope of the current hud {1}.", frame.SceneObject.Name, GetType().Name));
                return null;
            }

            if (activeFrames.Contains(frame))
            {
                // Shown again: it leaves its place and comes back on top when it reports being shown.
                Log.Warning(string.Format("[HUD] The trying to open a frame {0} has been opened before.", frame.SceneObject.Name));
                activeFrames.Remove(frame);
            }

            Frame? top = GetFrameOnTop();
            if (top != null)
            {
                if (hideCurrent)
                {
                    Hide(top, null, false);
                }
                else if (pauseCurrent)
                {
                    Pause(top, null, false);
                }
            }

            return frame.Show(onCompleted, instant);
        }

        public Frame? Show(Frame? frame) => Show(frame, null, false, false, false);

        public Frame? HideAndShow(Frame? frame) => Show(frame, null, false, true, false);

        public Frame? PauseAndShow(Frame? frame) => Show(frame, null, false, false, true);

        public Frame? HideAndShowInstant(Frame? frame) => Show(frame, null, true, true, false);

        public Frame? PauseAndShowInstant(Frame? frame) => Show(frame, null, true, false, true);

        public T? Show<T>(Action? onCompleted, bool instant, bool hideCurrent, bool pauseCurrent)
            where T : Frame => Show(GetFrame<T>(), onCompleted, instant, hideCurrent, pauseCurrent) as T;

        // Hiding, pausing, resuming.
        public virtual Frame? Hide(Frame? frame, Action? onCompleted, bool instant) =>
            ActiveOrWarn(frame)?.Hide(onCompleted, instant);

        public Frame? Hide(Frame? frame) => Hide(frame, null, false);

        public Frame? HideInstant(Frame? frame) => Hide(frame, null, true);

        public Frame? Hide() => Hide(GetFrameOnTop(), null, false);

        public Frame? Hide(Action? onCompleted, bool instant) => Hide(GetFrameOnTop(), onCompleted, instant);

        public T? Hide<T>(Action? onCompleted, bool instant)
            where T : Frame => Hide(GetFrame<T>(), onCompleted, instant) as T;

        public virtual Frame? Pause(Frame? frame, Action? onCompleted, bool instant) =>
            ActiveOrWarn(frame)?.Pause(onCompleted, instant);

        public Frame? Pause(Frame? frame) => Pause(frame, null, false);

        public Frame? Pause() => Pause(GetFrameOnTop(), null, false);

        public virtual Frame? Resume(Frame? frame, Action? onCompleted, bool instant) =>
            ActiveOrWarn(frame)?.Resume(onCompleted, instant);

        public Frame? Resume(Frame? frame) => Resume(frame, null, false);

        public Frame? Resume() => Resume(GetFrameOnTop(), null, false);

        /// <summary>Pauses every active frame at once, from the top down; answers how many were active.</summary>
        public int PauseAll()
        {
            int count = TakeWalk();
            foreach (Frame frame in walk)
            {
                if (frame.IsAlive() && !frame.Paused)
                {
                    frame.Paused = true;
                    frame.OnPause(null, true);
                }
            }

            walk.Clear();
            return count;
        }

        /// <summary>Resumes every active frame at once, from the top down; answers how many were active.</summary>
        public int ResumeAll()
        {
            int count = TakeWalk();
            foreach (Frame frame in walk)
            {
                if (frame.IsAlive())
                {
                    frame.Resume(null, true);
                }
            }

            walk.Clear();
            return count;
        }

        /// <summary>
        /// Hides every active frame at once, from the top down; answers how many were active. Each removal of the
        /// top resumes the next frame before that one is hidden in turn.
        /// </summary>
        public int HideAll()
        {
            int count = TakeWalk();
            foreach (Frame frame in walk)
            {
                if (frame.IsAlive())
                {
                    frame.Showed = false;
                    frame.OnHide(null, true);
                }
            }

            walk.Clear();
            return count;
        }

        /// <summary>Hides at once every frame above the topmost <typeparamref name="T"/> and resumes it; shows a <typeparamref name="T"/> when none was active.</summary>
        public T? HideTo<T>()
            where T : Frame
        {
            TakeWalk();
            foreach (Frame frame in walk)
            {
                if (frame is T)
                {
                    frame.Resume(null, false);
                    break;
                }

                if (frame.IsAlive())
                {
                    frame.Hide(null, true);
                }
            }

            walk.Clear();
            return Show<T>(null, false, false, false);
        }

        public virtual void Back() => GetFrameOnTop()?.Back();

        /// <summary>Binds a frame to this layer, hidden, and follows its shown and hidden events.</summary>
        public virtual void InitializeFrame(Frame? frame)
        {
            if (frame == null)
            {
                return;
            }

            frame.SceneObject.SetActive(false);
            frame.Initialize(this);
            frameShowed ??= OnFrameShowed;
            frameHidden ??= OnFrameHidden;
            frame.onShowed.AddListener(frameShowed);
            frame.onHidden.AddListener(frameHidden);
        }

        public virtual void OnFrameShowed(Frame? frame)
        {
            if (frame == null || IsFrameOnTop(frame) || !loadedFrames.Contains(frame))
            {
                return;
            }

            frame.Transform.SetAsLastSibling();
            activeFrames.Add(frame);
        }

        public virtual void OnFrameHidden(Frame? frame)
        {
            if (frame == null || !loadedFrames.Contains(frame))
            {
                return;
            }

            bool wasTop = IsFrameOnTop(frame);
            activeFrames.Remove(frame);
            if (wasTop && activeFrames.Count > 0)
            {
                GetFrameOnTop()!.Resume(null, false);
            }
        }

        // A frame made from a template under the layer, bound to it.
        private Frame Load(Frame template)
        {
            Frame instance = Objects.Instantiate(template, Container);
            loadedFrames.Add(instance);
            if (!instance.Initialized)
            {
                InitializeFrame(instance);
            }

            return instance;
        }

        private Frame? ActiveOrWarn(Frame? frame)
        {
            if (frame == null)
            {
                return null;
            }

            if (!activeFrames.Contains(frame))
            {
                Log.Warning(string.Format("[HUD] The frame {0} has not been opened before.", frame.SceneObject.Name));
                return null;
            }

            return frame;
        }

        // The active frames, top first, copied so that the steps of a walk may change the stack.
        private int TakeWalk()
        {
            walk.Clear();
            for (int i = activeFrames.Count - 1; i >= 0; i--)
            {
                walk.Add(activeFrames[i]);
            }

            return walk.Count;
        }
    }
}
