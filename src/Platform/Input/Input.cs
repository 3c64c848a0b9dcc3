using System.Numerics;

namespace Platform;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    public Vector2 Position { get; }

    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }
}

/// <summary>What a source reports when polled: pointer place and buttons, and any fingers beyond the pointer.</summary>
public sealed class InputSample
{
    public const int MaxFingers = 10;

    internal readonly bool[] Held = new bool[3];
    internal readonly bool[] Pressed = new bool[3];
    internal readonly bool[] Released = new bool[3];
    internal readonly int[] FingerIds = new int[MaxFingers];
    internal readonly Vector2[] FingerPositions = new Vector2[MaxFingers];

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; set; }

    internal int FingerCount { get; private set; }

    /// <summary>Button 0 primary, 1 secondary, 2 middle: held now, and whether it went down or up since the last poll.</summary>
    public void SetButton(int button, bool held, bool pressedSinceLastPoll = false, bool releasedSinceLastPoll = false)
    {
        if ((uint)button >= 3)
        {
            return;
        }

        Held[button] = held;
        Pressed[button] = pressedSinceLastPoll;
        Released[button] = releasedSinceLastPoll;
    }

    /// <summary>A finger that is down now (beyond the pointer, which is finger 0).</summary>
    public void AddFinger(int fingerId, Vector2 position)
    {
        if (FingerCount < MaxFingers && fingerId != 0)
        {
            FingerIds[FingerCount] = fingerId;
            FingerPositions[FingerCount] = position;
            FingerCount++;
        }
    }

    internal void Clear()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        FingerCount = 0;
    }
}

/// <summary>Feeds the input of each frame: the window host's mouse, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame; fills in the sample.</summary>
    void Poll(InputSample sample);
}

/// <summary>
/// Pointer and touch input of the current frame, read once at its start. The mouse (or the primary pointer)
/// is also touch 0.
/// </summary>
public static class Input
{
    private static readonly InputSystem System = new();

    static Input() => Runtime.AddService(System);

    /// <summary>Where the frame's input comes from; none means nothing is pressed.</summary>
    public static IInputSource? Source
    {
        get => System.Source;
        set => System.Source = value;
    }

    /// <summary>
    /// Whether pointer <c>id</c> (-1 the mouse, 0 the first touch) is over an interface element; when not set,
    /// the interface's event system answers.
    /// </summary>
    public static Func<int, bool>? PointerOverInterface { get; set; }

    /// <summary>When off, only the first touch is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static bool TouchSupported => true;

    public static bool MousePresent => true;

    /// <summary>Pixels from the bottom-left corner; z is 0.</summary>
    public static Vector3 MousePosition => new(System.Position, 0f);

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta => System.Delta;

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && System.Down[button];

    public static bool GetMouseButton(int button) => (uint)button < 3 && System.HeldNow[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && System.Up[button];

    public static int TouchCount => MultiTouchEnabled ? System.TouchCount : Math.Min(1, System.TouchCount);

    public static Touch GetTouch(int index) =>
        index >= 0 && index < TouchCount ? System.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static bool IsPointerOverInterface(int pointerId = -1)
    {
        Func<int, bool> hook = PointerOverInterface ?? Platform.UI.EventSystem.IsPointerOverInterface;
        try
        {
            return hook(pointerId);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Installs a scripted source for headless runs and returns it.</summary>
    public static SimulatedInput Simulate()
    {
        var s = new SimulatedInput();
        Source = s;
        return s;
    }

    private sealed class InputSystem : IRuntimeService
    {
        public readonly bool[] HeldNow = new bool[3];
        public readonly bool[] Down = new bool[3];
        public readonly bool[] Up = new bool[3];
        public readonly Touch[] Touches = new Touch[InputSample.MaxFingers + 1];
        private readonly InputSample sample = new();
        private readonly int[] lastIds = new int[InputSample.MaxFingers];
        private readonly Vector2[] lastPositions = new Vector2[InputSample.MaxFingers];
        private readonly int[] endedIds = new int[InputSample.MaxFingers];
        private readonly Vector2[] endedPositions = new Vector2[InputSample.MaxFingers];
        private int lastCount;
        private Vector2 lastPosition;
        private bool hasPosition;

        public IInputSource? Source { get; set; }

        public Vector2 Position { get; private set; }

        public Vector2 Delta { get; private set; }

        public int TouchCount { get; private set; }

        public int Order => -1000;

        public void OnFrameStart()
        {
            sample.Clear();
            sample.PointerPosition = Position;
            for (int b = 0; b < 3; b++)
            {
                sample.Held[b] = HeldNow[b];
            }

            try
            {
                Source?.Poll(sample);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (Source == null)
            {
                Array.Clear(sample.Held);
            }

            Vector2 pos = sample.PointerPosition;
            Delta = hasPosition ? pos - lastPosition : Vector2.Zero;
            Position = pos;
            lastPosition = pos;
            hasPosition = true;
            for (int b = 0; b < 3; b++)
            {
                bool was = HeldNow[b];
                bool now = sample.Held[b];
                Down[b] = sample.Pressed[b] || (now && !was);
                Up[b] = sample.Released[b] || (!now && was);
                HeldNow[b] = now;
            }

            BuildTouches();
        }

        private void BuildTouches()
        {
            int n = 0;

            // The pointer is touch 0: down, held, and the frame it lifts.
            bool held = HeldNow[0];
            if (Down[0] || held || Up[0])
            {
                TouchPhase phase = Down[0] ? TouchPhase.Began : !held ? TouchPhase.Ended : Delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                Touches[n++] = new Touch(0, Position, Down[0] ? Vector2.Zero : Delta, phase);
            }


            // Other fingers: new ones begin, known ones move or rest, missing ones end once.
            int ended = 0;
            for (int i = 0; i < lastCount; i++)
            {
                if (IndexOf(sample.FingerIds, sample.FingerCount, lastIds[i]) < 0)
                {
                    endedIds[ended] = lastIds[i];
                    endedPositions[ended] = lastPositions[i];
                    ended++;
                }
            }

            for (int i = 0; i < sample.FingerCount && n < Touches.Length; i++)
            {
                int id = sample.FingerIds[i];
                Vector2 p = sample.FingerPositions[i];
                int known = IndexOf(lastIds, lastCount, id);
                Vector2 delta = known >= 0 ? p - lastPositions[known] : Vector2.Zero;
                TouchPhase phase = known < 0 ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                Touches[n++] = new Touch(id, p, delta, phase);
            }

            for (int i = 0; i < ended && n < Touches.Length; i++)
            {
                Touches[n++] = new Touch(endedIds[i], endedPositions[i], Vector2.Zero, TouchPhase.Ended);
            }

            for (int i = 0; i < sample.FingerCount; i++)
            {
                lastIds[i] = sample.FingerIds[i];
                lastPositions[i] = sample.FingerPositions[i];
            }

            lastCount = sample.FingerCount;
            TouchCount = n;
        }

        private static int IndexOf(int[] ids, int count, int id)
        {
            for (int i = 0; i < count; i++)
            {
                if (ids[i] == id)
                {
                    return i;
                }
            }

            return -1;
        }

        public void OnReset()
        {
            if (Source is SimulatedInput)
            {
                Source = null;
            }

            Array.Clear(HeldNow);
            Array.Clear(Down);
            Array.Clear(Up);
            TouchCount = 0;
            lastCount = 0;
            Delta = Vector2.Zero;
            Position = Vector2.Zero;
            hasPosition = false;
            MultiTouchEnabled = true;
            PointerOverInterface = null;
        }
    }
}

/// <summary>A scripted pointer for tests: what is set now is what the next frame reads.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly bool[] held = new bool[3];
    private readonly bool[] pressed = new bool[3];
    private readonly bool[] released = new bool[3];
    private readonly Dictionary<int, Vector2> fingers = new();
    private Vector2 position;

    public Vector2 Position => position;

    public SimulatedInput MoveTo(Vector2 pixels)
    {
        position = pixels;
        return this;
    }

    public SimulatedInput MoveBy(Vector2 pixels) => MoveTo(position + pixels);

    /// <summary>Button down (at <paramref name="at"/> when given), held from the next frame on.</summary>
    public SimulatedInput Press(Vector2? at = null, int button = 0)
    {
        if (at.HasValue)
        {
            position = at.Value;
        }

        held[button] = true;
        pressed[button] = true;
        return this;
    }

    public SimulatedInput Release(int button = 0)
    {
        held[button] = false;
        released[button] = true;
        return this;
    }

    /// <summary>Down and up before the next frame reads: that frame sees both.</summary>
    public SimulatedInput Click(Vector2? at = null, int button = 0) => Press(at, button).Release(button);

    public SimulatedInput Finger(int fingerId, Vector2 at)
    {
        fingers[fingerId] = at;
        return this;
    }

    public SimulatedInput Lift(int fingerId)
    {
        fingers.Remove(fingerId);
        return this;
    }

    void IInputSource.Poll(InputSample sample)
    {
        sample.PointerPosition = position;
        for (int b = 0; b < 3; b++)
        {
            sample.SetButton(b, held[b], pressed[b], released[b]);
            pressed[b] = false;
            released[b] = false;
        }

        foreach (KeyValuePair<int, Vector2> f in fingers)
        {
            sample.AddFinger(f.Key, f.Value);
        }
    }
}
