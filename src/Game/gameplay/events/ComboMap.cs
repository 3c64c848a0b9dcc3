using Platform.UI;

namespace DunVortle.GamePlay
{
    /// <summary>The ranks of a kill combo, ordered by value.</summary>
    public enum ComboRank
    {
        None = 0,
        C = 1,
        B = 2,
        A = 3,
        S = 4,
    }

    /// <summary>One combo rank: the least combo that earns it, the countdown a kill at this rank starts, its badge.</summary>
    public sealed class ComboInfo
    {
        public int comboQuantity;
        public float cooldownTime;

        /// <summary>The rank's badge picture.</summary>
        public Sprite? comboBadge;
    }

    /// <summary>The editor-set table of every combo rank, None included.</summary>
    public sealed class ComboMap : Dictionary<ComboRank, ComboInfo>
    {
        public ComboMap()
        {
        }

        public ComboMap(IDictionary<ComboRank, ComboInfo> entries)
            : base(entries)
        {
        }
    }
}
