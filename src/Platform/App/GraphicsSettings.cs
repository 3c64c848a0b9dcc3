namespace Platform;

/// <summary>A render-pipeline settings asset. The desktop renderer has one fixed pipeline and only records the choice.</summary>
public class RenderPipelineAsset : DataAsset
{
}

/// <summary>Process-wide graphics settings.</summary>
public static class GraphicsSettings
{
    static GraphicsSettings() => Runtime.AfterReset += () => RenderPipeline = null;

    /// <summary>The active render-pipeline settings; null for the built-in one.</summary>
    public static RenderPipelineAsset? RenderPipeline { get; set; }
}
