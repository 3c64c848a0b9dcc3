namespace Platform.Rendering;

/// <summary>Draws one generated primitive in a flat colour with the object's transform.</summary>
public partial class MeshRenderer : Renderer
{
    private static readonly List<MeshRenderer> Live = new();

    // Beside the list, so a pass over thousands of renderers reads placements without going through each object.
    private static readonly List<Transform> LiveTransforms = new();
    private int liveIndex = -1;

    /// <summary>The renderers that are enabled on active objects, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> ActiveRenderers => Live;

    /// <summary>The active renderers and, at the same index, their transforms; valid until a renderer is enabled or disabled.</summary>
    public static void GetActive(out ReadOnlySpan<MeshRenderer> renderers, out ReadOnlySpan<Transform> transforms)
    {
        renderers = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Live);
        transforms = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(LiveTransforms);
    }

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    protected internal override void OnCreate() => Filter ??= GetComponent<MeshFilter>();

    protected internal override void OnEnable()
    {
        // A copied renderer arrives with its original's slot number; only a slot that holds this one counts.
        if (!IsListed)
        {
            liveIndex = Live.Count;
            Live.Add(this);
            LiveTransforms.Add(Transform);
        }
    }

    protected internal override void OnDisable() => Unlist();

    protected internal override void OnDestroy() => Unlist();

    private bool IsListed => liveIndex >= 0 && liveIndex < Live.Count && Live[liveIndex] == this;

    private void Unlist()
    {
        // Swap-remove keeps enabling and disabling cheap for large scenes.
        if (!IsListed)
        {
            liveIndex = -1;
            return;
        }

        int last = Live.Count - 1;
        MeshRenderer moved = Live[last];
        Live[liveIndex] = moved;
        LiveTransforms[liveIndex] = LiveTransforms[last];
        moved.liveIndex = liveIndex;
        Live.RemoveAt(last);
        LiveTransforms.RemoveAt(last);
        liveIndex = -1;
    }
}
