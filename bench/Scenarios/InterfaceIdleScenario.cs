using Platform;
using Platform.UI;

namespace Bench.Scenarios;

/// <summary>
/// The same 500-element interface left alone, with the pointer resting on it: laid out once, then a frame
/// should find nothing to lay out, no draw list to rebuild and no drawn item changed.
/// </summary>
public sealed class InterfaceIdleScenario : Scenario
{
    private Canvas? canvas;
    private int passes;
    private int drawVersion;

    public override string Name => "interface-idle";

    public override string Description => "500 elements that do not change: the interface's cost a frame";

    public override double? TargetNsPerFrame => 100_000;

    public override void Setup()
    {
        UIRect list = InterfaceScenario.Build();
        canvas = list.Transform.Parent!.SceneObject.GetComponent<Canvas>();
        EventSystem.DefaultPointer.MoveTo(300f, 900f);
    }

    public override string? Check()
    {
        if (canvas == null)
        {
            return "no canvas";
        }

        // A second look, after the measured frames: another frame must change nothing at all.
        passes = UISystem.LayoutPasses;
        drawVersion = canvas.DrawVersion;
        Runtime.Frame(Harness.FrameSeconds);
        if (UISystem.LayoutPasses != passes)
        {
            return "an unchanged interface was laid out again";
        }

        return canvas.DrawVersion != drawVersion ? "an unchanged interface reported a change to draw" : null;
    }
}
