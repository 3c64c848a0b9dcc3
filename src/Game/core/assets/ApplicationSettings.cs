using Platform;

/// <summary>The build settings record, the resource "ApplicationSettings": production flag and version.</summary>
public class ApplicationSettings : DataAsset
{
    public const string ResourceName = "ApplicationSettings";

    public bool isProduction;
    public string publicVersion = "";
    public int buildNumber;
    public string buildVersion = "";

    private static ApplicationSettings? instance;

    static ApplicationSettings() => Runtime.AfterReset += () => instance = null;

    /// <summary>The record; null when the resources hold none.</summary>
    public static ApplicationSettings? Instance => instance ??= Resources.Load<ApplicationSettings>(ResourceName);

    // Without the record the build counts as a development one, so nothing is hidden from the log.
    public static bool IsProduction => Instance?.isProduction ?? false;

    public static string PublicVersion => Instance?.publicVersion ?? "";

    public static int BuildNumber => Instance?.buildNumber ?? 0;

    public static string BuildVersion => Instance?.buildVersion ?? "";
}
