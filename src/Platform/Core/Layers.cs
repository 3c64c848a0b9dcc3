/*
 * Keeps a shared table of 32 layer names and turns names into indexes and bit masks. The static
 * constructor fills in the default names, and ResetNames restores them, dropping those added
 * through Define. An index doubles as a bit position in an int mask, which is why the table has 32
 * slots.
 */
namespace Platform;

/// <summary>Named object layers (32 slots) and masks built from them.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers() => ResetNames();

    public const int Default = 0;

    internal static void ResetNames()
    {
        // Cleared first so names from Define don't survive; slots 3, 6, 7 and 13 to 31 end up
        // null.
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Enemy";
        Names[9] = "PlayerBullet";
        Names[10] = "EnemyBullet";
        Names[11] = "Player";
        Names[12] = "Ground";
    }

    /// <summary>Names a free slot, for scenes that need more layers.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        Names[index] = name;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Unnamed slots and indexes out of range both give an empty string, not null or an exception.
    /// </summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? Names[layer] ?? string.Empty : string.Empty;

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            // Unknown names add no bit, since shifting by -1 would set a wrong one. "Enemy" (8)
            // and "Player" (11) give 256 + 2048 = 2304.
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    public const int AllLayers = ~0;
}
