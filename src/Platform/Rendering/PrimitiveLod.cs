namespace Platform.Rendering;

/// <summary>
/// How finely the round primitives are built for the size they cover on screen: the finest mesh for a large
/// shape, a few dozen vertices for a bullet far away, so that the facets' edges stay a few pixels long.
/// </summary>
public static class PrimitiveLod
{
    public const int Levels = 4;

    // Segments around and rings from pole to pole, finest first.
    private static readonly (int Segments, int Rings)[] Details = { (24, 16), (16, 10), (10, 6), (6, 4) };

    // The screen radius in pixels from which each level is used: facets of about eight pixels at most.
    private static readonly float[] FromRadius = { 20f, 12.5f, 7.5f, 0f };

    /// <summary>Segments around and rings from pole to pole of a level (clamped to the known levels).</summary>
    public static (int Segments, int Rings) Detail(int level) => Details[Math.Clamp(level, 0, Levels - 1)];

    /// <summary>Whether the shape is built differently at different levels (boxes and planes are not).</summary>
    public static bool HasLevels(PrimitiveMesh kind) =>
        kind is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule or PrimitiveMesh.Cone;

    /// <summary>The level for a shape whose bounding radius covers <paramref name="screenRadius"/> pixels.</summary>
    public static int LevelFor(PrimitiveMesh kind, float screenRadius)
    {
        if (!HasLevels(kind))
        {
            return 0;
        }

        for (int i = 0; i < Levels - 1; i++)
        {
            if (screenRadius >= FromRadius[i])
            {
                return i;
            }
        }

        return Levels - 1;
    }
}
