/*
 * Declares the attributes that inspector code can look for on a field or property. Some are bare
 * tags whose presence is the whole message; the rest copy constructor arguments into public
 * fields, to be read back through reflection. Nothing here draws or validates, so changing a
 * field's name or meaning affects whoever reads it. Multiple use is not enabled, so a member takes
 * at most one of each kind.
 */
namespace Norva.Lib.Common.VantorInspector.Editor
{
    // Markers the editor reads to draw a field; they only hold their arguments.

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class ConstantFieldAttribute : Attribute
    {
        public Type type;

        public ConstantFieldAttribute(Type type) => this.type = type;
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class EnumFlagsFieldAttribute : Attribute
    {
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class LayerFieldAttribute : Attribute
    {
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class MinMaxSliderAttribute : Attribute
    {
        /// <summary>
        /// Kept exactly as passed, with no ordering or clamping, so a reader gets whatever the
        /// attribute states.
        /// </summary>
        public float minValue;
        public float maxValue;
        public float snapValue;

        public MinMaxSliderAttribute(float minValue, float maxValue, float snapValue = 0f)
        {
            this.minValue = minValue;
            this.maxValue = maxValue;
            this.snapValue = snapValue;
        }

        /// <summary>
        /// Chosen when the arguments are whole numbers, as in (0, 10), which stores 0, 10 and a
        /// snap of 0. The cast on the first argument is what selects the float constructor; without
        /// it this constructor would call itself and not compile.
        /// </summary>
        public MinMaxSliderAttribute(int minValue, int maxValue, int snapValue = 0)
            : this((float)minValue, maxValue, snapValue)
        {
        }
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class PopupAttribute : Attribute
    {
        public string[] options;

        /// <summary>
        /// A null array becomes an empty one, so readers can loop over the options without a null
        /// check. The array passed in is kept, not copied.
        /// </summary>
        public PopupAttribute(params string[] options) => this.options = options ?? Array.Empty<string>();

        /// <summary>
        /// A sequence is not a legal attribute argument type, so this constructor serves ordinary
        /// code only. It enumerates the sequence once into a new array; later changes to the source
        /// don't show.
        /// </summary>
        public PopupAttribute(IEnumerable<string> options) => this.options = options?.ToArray() ?? Array.Empty<string>();
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class RangeFieldAttribute : Attribute
    {
        public float minValue;
        public float maxValue;
        public float snapValue;

        public RangeFieldAttribute(float minValue, float maxValue, float snapValue = 0f)
        {
            this.minValue = minValue;
            this.maxValue = maxValue;
            this.snapValue = snapValue;
        }

        /// <summary>
        /// The cast picks the float constructor here too; the other two arguments then widen by
        /// themselves.
        /// </summary>
        public RangeFieldAttribute(int minValue, int maxValue, int snapValue = 0)
            : this((float)minValue, maxValue, snapValue)
        {
        }
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class SceneFieldAttribute : Attribute
    {
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class SpriteFieldAttribute : Attribute
    {
        public float size;

        public SpriteFieldAttribute(float size) => this.size = size;
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class TextureFieldAttribute : Attribute
    {
        public float size;

        public TextureFieldAttribute(float size) => this.size = size;
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class TagFieldAttribute : Attribute
    {
    }
}

namespace Norva.Lib.VantorInspector
{
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class ReadOnlyAttribute : Attribute
    {
    }
}
