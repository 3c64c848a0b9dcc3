using System.Numerics;
using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>The mouse as the game's pointer (and so as touch 0), in pixels from the bottom-left corner.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public void Poll(InputSample sample)
    {
        Vector2 m = Raylib.GetMousePosition();
        sample.PointerPosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        for (int i = 0; i < Buttons.Length; i++)
        {
            MouseButton b = Buttons[i];
            sample.SetButton(i, Raylib.IsMouseButtonDown(b), Raylib.IsMouseButtonPressed(b), Raylib.IsMouseButtonReleased(b));
        }
    }
}
