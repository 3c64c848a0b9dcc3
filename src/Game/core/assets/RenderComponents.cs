/*
 * Two independent scene components: one recomputes a renderer's sorting order from a linked
 * renderer on every update, the other hands a pipeline asset to the global graphics settings.
 */
using Platform;
using Platform.Rendering;

namespace Norva.Utilities;

/// <summary>Keeps its renderer drawing just above (or below) another renderer.</summary>
public class RenderOrderLink : Component
{
    private MeshRenderer? _render;

    public MeshRenderer? linkWith;
    public int offSetOrder;

    public MeshRenderer? render => _render ??= GetComponent<MeshRenderer>();

    protected override void Update()
    {
        MeshRenderer? own = render;
        if (own != null && linkWith != null)
        {
            // Recomputed on each update, so later changes to the linked order are followed: order
            // 5 with offset -1 gives 4.
            own.SortingOrder = linkWith.SortingOrder + offSetOrder;
        }
    }

    public void SetLinkWith(MeshRenderer? renderer) => linkWith = renderer;

    public void SetOffsetOrder(int value) => offSetOrder = value;
}

/// <summary>Makes its render-pipeline settings the active ones when created.</summary>
public class RenderPipelineSetter : Component
{
    public RenderPipelineAsset? asset;

    protected override void OnCreate() => SetPipeLine();

    public void SetPipeLine() => GraphicsSettings.RenderPipeline = asset;
}
