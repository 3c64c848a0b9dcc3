namespace Bench.Drawing;

/// <summary>
/// One row of the drawing bench: a world built in the game's own terms and drawn by the window's renderers,
/// and the same primitives drawn by a bare raylib loop in the same window.
/// </summary>
internal abstract class DrawCase
{
    public abstract string Name { get; }

    /// <summary>The bare loops this row compares with; the first is the one the figures are held against.</summary>
    public abstract IReadOnlyList<string> BareNames { get; }

    /// <summary>Builds the game's world after a fresh reset.</summary>
    public abstract void BuildGame();

    /// <summary>Loads what the bare loop draws, reading placements from the game's world when it needs to.</summary>
    public abstract void LoadBare();

    /// <summary>Draws one frame of bare loop <paramref name="variant"/>, between the frame's begin and end.</summary>
    public abstract void DrawBare(int variant);

    public virtual void UnloadBare()
    {
    }
}
