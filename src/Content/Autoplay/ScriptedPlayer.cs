using System.Numerics;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using DunVortle.UI;
using Platform;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;

namespace Content.Autoplay;

/// <summary>
/// A player made of code. It plays the game through the pointer alone, as a finger on the window would: it taps what
/// a player taps, picks the first ability, and in a run rises, drags the crosshair onto the best target and holds
/// fire, taking cover to reload or when hit. It looks at the game as last drawn (the world, the interface, the
/// player's health and magazine), and everything it does goes through the pointer.
/// </summary>
public sealed class ScriptedPlayer : IInputSource
{
    /// <summary>What the player does once the enemies come.</summary>
    public enum Style
    {
        /// <summary>Aims at the best target and holds fire.</summary>
        Fight,

        /// <summary>Stops shooting: bobs up and down in the open, never long enough to fire or to be safe in cover.</summary>
        Idle,
    }

    /// <summary>What the player does once a run's results are up.</summary>
    public enum AfterRun
    {
        /// <summary>Nothing: the results stay on screen.</summary>
        Stay,

        /// <summary>Opens the free reward box if one is offered, then plays the next level or the same one again.</summary>
        Next,

        /// <summary>Opens the free reward box if one is offered, then goes back to the lobby.</summary>
        Lobby,
    }

    /// <summary>The moments worth a picture, each raised once per scene visit.</summary>
    public static class Moments
    {
        public const string Intro = "intro";
        public const string Lobby = "lobby";
        public const string Run = "run";
        public const string Results = "results";

        /// <summary>Every moment, in the order a first run from a fresh save meets them (the story hides the first lobby).</summary>
        public static readonly string[] All = { Intro, Run, Results, Lobby };
    }

    // The crosshair is steered closer than this before a press counts as aimed.
    private const float AimedPixels = 6f;

    // A finger stays this far inside the screen's edge.
    private const float EdgeMargin = 4f;

    // How long the player stays in cover before rising again, so aim assist has settled on the target.
    private const float CoverSeconds = 0.3f;

    // After a hit, long enough in cover to be safe there.
    private const float HurtCoverSeconds = 0.8f;

    // A target that has not fallen after this much fire is left for a while: something in front swallows the shots.
    private const float PatienceSeconds = 5f;
    private const float IgnoreSeconds = 4f;

    // Idle bobbing: up shorter than the rise before the first shot, down shorter than the wait before cover protects.
    private const float IdleUpSeconds = 0.1f;
    private const float IdleDownSeconds = 0.3f;

    private readonly List<AimAssistTarget> targets = new();
    private readonly List<RaycastResult> hits = new();
    private readonly Dictionary<AimAssistTarget, float> ignoredUntil = new();
    private readonly List<AimAssistTarget> expired = new();
    private readonly HashSet<string> momentsRaised = new();
    private readonly List<CharacterHitZone> zones = new();
    private readonly List<UIRect> rects = new();
    private bool openedBox;
    private float adSince = -1f;

    private Vector2 position;
    private bool held;
    private bool pressedNow;
    private bool releasedNow;

    // A tap is a press on one frame and a release on the next, as a real finger makes it.
    private bool tapReleasePending;

    private Scene? sceneSeen;
    private string? scene;
    private float sceneStart;
    private float lastChange;
    private float now;

    private int lastHealth = int.MaxValue;
    private float coverFor = CoverSeconds;
    private bool regrip;
    private Vector2 regripAt;
    private AimAssistTarget? target;
    private float targetSince;
    private float runStart;
    private GameStateMachine? machine;
    private string? runState;

    /// <summary>How the player plays the run.</summary>
    public Style Play { get; set; } = Style.Fight;

    /// <summary>What the player does at the end of a run.</summary>
    public AfterRun ThenDo { get; set; } = AfterRun.Stay;

    /// <summary>Whether the player presses play in the lobby (after reading the story the first time).</summary>
    public bool PlaysFromLobby { get; set; }

    /// <summary>A tap asked for and not made yet: it is made once its target is shown and on top.</summary>
    public SceneObject? PendingTap { get; private set; }

    /// <summary>The pointer as the last frame read it.</summary>
    public Vector2 Position => position;

    /// <summary>Whether the finger is on the screen now.</summary>
    public bool Held => held;

    /// <summary>Taps on interface elements so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Presses that raised the player out of cover to shoot.</summary>
    public int Rises { get; private set; }

    /// <summary>Runs seen to their results.</summary>
    public int RunsFinished { get; private set; }

    /// <summary>Raised at the frame start of a moment worth a picture (see <see cref="Moments"/>).</summary>
    public event Action<string>? Moment;

    /// <summary>Raised at each tap on an interface element, with what was tapped.</summary>
    public event Action<SceneObject>? TapMade;

    /// <summary>Raised once per run when its results are on screen, with the run's result.</summary>
    public event Action<GameResults>? RunFinished;

    /// <summary>Installs the player as the game's input and returns it.</summary>
    public static ScriptedPlayer Install(Style play = Style.Fight, AfterRun then = AfterRun.Stay, bool playsFromLobby = false)
    {
        var player = new ScriptedPlayer { Play = play, ThenDo = then, PlaysFromLobby = playsFromLobby };
        player.position = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Input.Source = player;
        return player;
    }

    void IInputSource.Poll(InputSample sample)
    {
        pressedNow = false;
        releasedNow = false;
        now = Clock.UnscaledTime;
        if (tapReleasePending)
        {
            tapReleasePending = false;
            Lift();
        }
        else
        {
            Think();
        }

        sample.PointerPosition = position;
        sample.SetButton(0, held, pressedNow, releasedNow);
        sample.SetButton(1, false);
        sample.SetButton(2, false);
    }

    /// <summary>Asks for a tap on <paramref name="target"/>, made at the first frame it is shown and on top.</summary>
    public void TapOn(SceneObject target) => PendingTap = target;

    private void Think()
    {
        Scene active = Scenes.ActiveScene;
        if (!ReferenceEquals(active, sceneSeen))
        {
            EnterScene(active);
        }

        // An ad or a prompt in the way is dealt with first, as anyone would: the ad watched out, the prompt put off.
        if (WatchAd() || TapShown("Later", "RatePopup") || TapShown("NotNow", "NotificationPopup"))
        {
            return;
        }

        if (PendingTap != null)
        {
            if (!PendingTap.IsAlive())
            {
                PendingTap = null;
            }
            else if (Tap(PendingTap.GetComponent<UIRect>()))
            {
                PendingTap = null;
            }

            return;
        }

        switch (scene)
        {
            case "GamePlay":
                PlayRun();
                break;
            case "Lobby":
                if (Shown("StoryBoard") == null)
                {
                    Raise(Moments.Lobby, 1.5f);
                }

                if (PlaysFromLobby && now - sceneStart > 2f && now - lastChange > 0.5f)
                {
                    // The story shows before the first run; its button rides on, as the play button does.
                    _ = TapShown("Continue", "StoryBoard") || TapShown("PlayButton");
                }

                break;
            case "Intro":
                Raise(Moments.Intro, 0.5f);
                break;
        }
    }

    // A full-screen ad covers everything: watch it to its end, then close it.
    private bool WatchAd()
    {
        SceneObject? ad = Objects.FindByName("AdPanel");
        if (ad == null || !ad.ActiveInHierarchy)
        {
            adSince = -1f;
            return false;
        }

        if (adSince < 0f)
        {
            adSince = now;
        }

        if (now - adSince > AdNetwork.ShowSeconds + 0.3f && ad.Transform.Find("Close") is Transform close)
        {
            Tap(close.SceneObject.GetComponent<UIRect>());
        }

        return true;
    }

    private void EnterScene(Scene active)
    {
        sceneSeen = active;
        scene = active.Name;
        sceneStart = now;
        lastChange = now;
        momentsRaised.Clear();
        ignoredUntil.Clear();
        zones.Clear();
        lastHealth = int.MaxValue;
        coverFor = CoverSeconds;
        regrip = false;
        openedBox = false;
        target = null;
        machine = null;
        runState = null;
        if (held)
        {
            Lift();
        }
    }

    private void PlayRun()
    {
        if (!machine.IsAlive())
        {
            machine = Objects.FindFirstInActiveScene<GameStateMachine>();
            if (machine == null)
            {
                return;
            }
        }

        string? state = machine!.GetCurrentState();
        if (state != runState)
        {
            runState = state;
            lastChange = now;
            if (state == GameStateMachineKeys.PROCESS)
            {
                runStart = now;
            }
        }

        switch (state)
        {
            case GameStateMachineKeys.START:
                PickFirstAbility();
                break;
            case GameStateMachineKeys.PROCESS:
                if (Play == Style.Fight)
                {
                    Fight();
                }
                else
                {
                    Bob();
                }

                RaiseRunMoment();
                break;
            case GameStateMachineKeys.END:
                if (held)
                {
                    Lift();
                }

                EndOfRun();
                break;
        }
    }

    // The first card of the ability choice, once it shows an ability.
    private void PickFirstAbility()
    {
        ChooseAbilityUI? choice = Objects.FindFirstInActiveScene<ChooseAbilityUI>();
        if (choice == null || !choice.IsActiveAndEnabled || choice.UIItems.Length == 0)
        {
            return;
        }

        GamePlayAbilityItemUI card = choice.UIItems[0];
        if (card.IsAlive() && card.ability != null && now - lastChange > 0.2f)
        {
            Tap(UIRect.Of(card));
        }
    }

    private void Fight()
    {
        PlayerController? player = PlayerController.Instance;
        GunCorsair? corsair = GunCorsair.instance;
        Camera? camera = Camera.Main;
        if (player == null || corsair == null || camera == null || player.isDead)
        {
            if (held)
            {
                Lift();
            }

            return;
        }

        // Hit while up: back into cover for a while, as anyone would.
        int health = Health(player);
        bool hurt = health < lastHealth;
        lastHealth = health;
        if (hurt)
        {
            coverFor = HurtCoverSeconds;
            regrip = false;
            if (held)
            {
                Lift();
                return;
            }
        }

        AimAssistTarget? goal = ChooseTarget(camera, corsair);
        if (!held)
        {
            bool inCover = player.CurrentState() == CharacterStatesKey.CROUNCH;
            bool ready = player.Gun != null && player.Gun.ReadyToShoot();
            if (goal == null || !inCover || !ready)
            {
                regrip = false;
                return;
            }

            if (regrip)
            {
                // The finger ran out of screen mid-drag: it goes down again on the far side and carries on.
                regrip = false;
                Press(regripAt);
                Rises++;
            }
            else if (now - lastChange >= coverFor && FindFreeSpot(out Vector2 spot))
            {
                Press(spot);
                Rises++;
                coverFor = CoverSeconds;
            }

            return;
        }

        // Down in cover while the finger is still on the screen: the magazine ran dry. Lift, and rise once it is full.
        if (goal == null || (now - lastChange > 0.1f && player.CurrentState() == CharacterStatesKey.CROUNCH))
        {
            Lift();
            return;
        }

        Vector2 aim = ScreenPoint(camera, goal.GetAimPosition());
        Vector2 cross = CrosshairOnScreen();
        float gain = corsair.mouseSensitive * Clock.TimeScale * (corsair.canvas.IsAlive() ? corsair.canvas!.ScaleFactor : 1f);
        if (gain <= 1e-4f)
        {
            return;
        }

        Vector2 wanted = position + ((aim - cross) / gain);
        Vector2 low = new(EdgeMargin);
        Vector2 high = new(Screen.Width - EdgeMargin, Screen.Height - EdgeMargin);
        Vector2 reachable = Vector2.Clamp(wanted, low, high);
        position = reachable;
        if (Vector2.Distance(wanted, reachable) > AimedPixels)
        {
            Vector2 way = Vector2.Normalize(wanted - reachable);
            Vector2 middle = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
            regripAt = Vector2.Clamp(middle - (way * new Vector2(Screen.Width * 0.35f, Screen.Height * 0.35f)), low, high);
            regrip = !OverInterface(regripAt);
            Lift();
        }
    }

    // The player's hit points, all zones together, as the screen shows them.
    private int Health(PlayerController player)
    {
        if (zones.Count == 0 || !zones[0].IsAlive())
        {
            zones.Clear();
            player.GetComponentsInChildren(zones);
        }

        int sum = 0;
        for (int i = 0; i < zones.Count; i++)
        {
            sum += zones[i].currentHP;
        }

        return sum;
    }

    // Up for less than the rise takes before the first shot, down for less than cover takes to protect.
    private void Bob()
    {
        if (held)
        {
            if (now - lastChange >= IdleUpSeconds)
            {
                Lift();
            }
        }
        else if (now - lastChange >= IdleDownSeconds && FindFreeSpot(out Vector2 spot))
        {
            Press(spot);
            Rises++;
        }
    }

    /// <summary>
    /// The target aim assist would pick (highest priority, then nearest the aim point), among those on screen and not
    /// given up on; the one being shot stays until it falls or patience runs out.
    /// </summary>
    private AimAssistTarget? ChooseTarget(Camera camera, GunCorsair corsair)
    {
        if (target != null && (!target.IsAlive() || !target.IsActiveAndEnabled || !target.Aimable() || !OnScreen(camera, target)))
        {
            target = null;
        }

        if (target != null && held && now - targetSince > PatienceSeconds)
        {
            ignoredUntil[target] = now + IgnoreSeconds;
            target = null;
        }

        if (target != null)
        {
            return target;
        }

        ForgetExpired();
        Objects.FindAllInActiveScene(targets);
        AimAssistTarget? best = null;
        int bestRank = 0;
        float bestDistance = 0f;
        Vector3 from = corsair.hitPos;
        for (int i = 0; i < targets.Count; i++)
        {
            AimAssistTarget t = targets[i];
            if (!t.IsActiveAndEnabled || !t.Aimable() || ignoredUntil.ContainsKey(t) || !OnScreen(camera, t))
            {
                continue;
            }

            Vector3 p = t.Transform.Position;
            float dx = p.X - from.X;
            float dy = p.Y - from.Y;
            float distance = (dx * dx) + (dy * dy);
            int rank = Rank(t);
            if (best == null || rank > bestRank || (rank == bestRank && distance < bestDistance))
            {
                best = t;
                bestRank = rank;
                bestDistance = distance;
            }
        }

        targets.Clear();
        target = best;
        targetSince = now;
        return best;
    }

    // A wheel first, as one shot-off wheel brings down the whole car with everyone on it; then aim assist's order.
    private static int Rank(AimAssistTarget t) => t is EnemyCarWheel ? int.MaxValue : t.priority;

    private void ForgetExpired()
    {
        foreach (KeyValuePair<AimAssistTarget, float> pair in ignoredUntil)
        {
            if (pair.Value <= now || !pair.Key.IsAlive())
            {
                expired.Add(pair.Key);
            }
        }

        for (int i = 0; i < expired.Count; i++)
        {
            ignoredUntil.Remove(expired[i]);
        }

        expired.Clear();
    }

    private static bool OnScreen(Camera camera, AimAssistTarget t)
    {
        Vector3 v = camera.WorldToViewportPoint(t.GetAimPosition());
        return v.Z > 0f && v.X > 0.02f && v.X < 0.98f && v.Y > 0.02f && v.Y < 0.98f;
    }

    // The run is worth a picture once two vehicles with their gunmen are in view.
    private void RaiseRunMoment()
    {
        if (momentsRaised.Contains(Moments.Run) || Moment == null || now - runStart < 3f)
        {
            return;
        }

        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        int manned = 0;
        foreach (EnemyCarController car in Objects.FindAll<EnemyCarController>())
        {
            if (car.IsBroken() || car.listCharsOnCar.Count == 0)
            {
                continue;
            }

            Vector3 v = camera.WorldToViewportPoint(car.Transform.Position);
            if (v.Z > 0f && v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f)
            {
                manned++;
            }
        }

        if (manned >= 2)
        {
            Raise(Moments.Run, 0f);
        }
    }

    private void EndOfRun()
    {
        // The results count up for a few seconds after the end.
        if (now - lastChange < 4.5f)
        {
            return;
        }

        if (!momentsRaised.Contains(Moments.Results))
        {
            Raise(Moments.Results, 0f);
            RunsFinished++;
            RunFinished?.Invoke(GameContext.Instance?.Result ?? GameResults.None);
            return;
        }

        if (ThenDo == AfterRun.Stay || now - lastChange < 0.5f)
        {
            return;
        }

        // A full reward box: the free box first, then the way on.
        if (Shown("RewardBoxUI") is SceneObject boxes)
        {
            if (!openedBox)
            {
                foreach (RewardBoxUIItem box in boxes.GetComponentsInChildren<RewardBoxUIItem>())
                {
                    if (box.isHidden && Tap(UIRect.Of(box)))
                    {
                        openedBox = true;
                        return;
                    }
                }
            }

            TapShown("Continue", "RewardBoxUI");
            return;
        }

        bool won = GameContext.Instance?.Result == GameResults.Win;
        _ = ThenDo == AfterRun.Lobby ? TapShown("Lobby", won ? "WinUI" : "LoseUI") : TapShown(won ? "Next" : "Retry");
    }

    // The shown object called <paramref name="name"/>, under a shown object called <paramref name="under"/> when given.
    private SceneObject? Shown(string name, string? under = null)
    {
        Objects.FindAllInActiveScene(rects);
        SceneObject? found = null;
        for (int i = 0; i < rects.Count && found == null; i++)
        {
            UIRect r = rects[i];
            if (r.Name == name && r.SceneObject.ActiveInHierarchy && (under == null || HasShownAncestor(r.Transform, under)))
            {
                found = r.SceneObject;
            }
        }

        rects.Clear();
        return found;
    }

    private static bool HasShownAncestor(Transform t, string name)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private bool TapShown(string name, string? under = null) => Shown(name, under) is SceneObject o && Tap(o.GetComponent<UIRect>());

    private void Raise(string moment, float afterSeconds)
    {
        if (now - sceneStart < afterSeconds || !momentsRaised.Add(moment))
        {
            return;
        }

        Moment?.Invoke(moment);
    }

    // A spot for a press that is on no interface element, as near the middle of the screen as can be.
    private bool FindFreeSpot(out Vector2 spot)
    {
        for (int i = 0; i < SpotFractions.Length; i++)
        {
            spot = new Vector2(SpotFractions[i].X * Screen.Width, SpotFractions[i].Y * Screen.Height);
            if (!OverInterface(spot))
            {
                return true;
            }
        }

        spot = default;
        return false;
    }

    private static readonly Vector2[] SpotFractions =
    {
        new(0.5f, 0.5f), new(0.5f, 0.6f), new(0.5f, 0.4f), new(0.35f, 0.5f), new(0.65f, 0.5f), new(0.5f, 0.7f),
    };

    private bool OverInterface(Vector2 screenPoint)
    {
        EventSystem? events = EventSystem.Current;
        if (events == null)
        {
            return false;
        }

        events.RaycastAll(screenPoint, hits);
        bool over = hits.Count > 0;
        hits.Clear();
        return over;
    }

    /// <summary>Taps the middle of <paramref name="rect"/> if it is what a tap there would hit; whether it tapped.</summary>
    private bool Tap(UIRect? rect)
    {
        if (rect == null || !rect.IsActiveAndEnabled || held)
        {
            return false;
        }

        Vector2 at = Centre(rect);
        EventSystem? events = EventSystem.Current;
        if (events == null)
        {
            return false;
        }

        events.RaycastAll(at, hits);
        bool reaches = hits.Count > 0 && hits[0].GameObject != null && hits[0].GameObject!.Transform.IsChildOf(rect.Transform);
        hits.Clear();
        if (!reaches)
        {
            return false;
        }

        Press(at);
        tapReleasePending = true;
        Taps++;
        lastChange = now;
        TapMade?.Invoke(rect.SceneObject);
        return true;
    }

    private static Vector2 Centre(UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3 middle = (corners[0] + corners[2]) * 0.5f;
        Canvas? canvas = rect.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.WorldToScreenPoint(middle) : new Vector2(middle.X, middle.Y);
    }

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 CrosshairOnScreen()
    {
        Vector3 v = GunCorsair.GetViewPortPoint();
        return new Vector2(v.X * Screen.Width, v.Y * Screen.Height);
    }

    private void Press(Vector2 at)
    {
        position = at;
        held = true;
        pressedNow = true;
        lastChange = now;
    }

    private void Lift()
    {
        held = false;
        releasedNow = true;
        lastChange = now;
    }
}
