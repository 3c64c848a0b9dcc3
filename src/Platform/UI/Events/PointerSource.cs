using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Where the event system reads the primary pointer from: the desktop's mouse, a touch, or a test. Positions are
/// screen pixels with the origin at the lower left. "Down" and "up" mean "this frame".
/// </summary>
public interface IPointerSource
{
    Vector2 Position { get; }

    Vector2 Delta { get; }

    bool IsDown { get; }

    bool IsHeld { get; }

    bool IsUp { get; }

    int TouchCount { get; }
}

/// <summary>
/// A pointer driven by calls: what tests and the desktop host use. Changes made between frames show in the next
/// frame; a press and a release before the same frame make a tap within that frame.
/// </summary>
public sealed class ManualPointer : IPointerSource
{
    private Vector2 position;
    private Vector2 framePosition;
    private int moveFrame = -1;
    private int downFrame = -1;
    private int upFrame = -1;
    private bool held;

    public Vector2 Position => position;

    public Vector2 Delta => Clock.FrameCount == moveFrame ? position - framePosition : Vector2.Zero;

    public bool IsDown => Clock.FrameCount == downFrame;

    public bool IsHeld => held;

    public bool IsUp => Clock.FrameCount == upFrame;

    public int TouchCount => held ? 1 : 0;

    // The event system reads the pointer at the start of a frame, so every change counts for the next one.
    private static int NextFrame => Clock.FrameCount + 1;

    public void MoveTo(Vector2 to)
    {
        if (moveFrame != NextFrame)
        {
            framePosition = position;
            moveFrame = NextFrame;
        }

        position = to;
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Press()
    {
        if (!held)
        {
            held = true;
            downFrame = NextFrame;
        }
    }

    public void Press(Vector2 at)
    {
        MoveTo(at);
        Press();
    }

    public void Release()
    {
        if (held)
        {
            held = false;
            upFrame = NextFrame;
        }
    }

    /// <summary>Forgets any press and movement; the pointer stays where it is.</summary>
    public void Reset()
    {
        held = false;
        downFrame = -1;
        upFrame = -1;
        moveFrame = -1;
    }
}

/// <summary>The platform's input as the event system's pointer: the mouse's primary button, which is also touch 0.</summary>
public sealed class InputPointerSource : IPointerSource
{
    public Vector2 Position
    {
        get
        {
            System.Numerics.Vector3 p = Input.MousePosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 Delta => Input.MouseDelta;

    public bool IsDown => Input.GetMouseButtonDown(0);

    public bool IsHeld => Input.GetMouseButton(0);

    public bool IsUp => Input.GetMouseButtonUp(0);

    public int TouchCount => Input.TouchCount;
}
