namespace Tolvane.ContentBuilder;

/// <summary>The transforms a build knows unless it is given its own, and where they find their inputs.</summary>
public static class TransformRegistry
{
    /// <summary>The prefix of sources that are built hot-update modules, read from the modules folder.</summary>
    public const string ModulesPrefix = "hotmodules/";

    /// <summary>
    /// The modules folder when none is given: "hotmodules" beside the builder, where its build copies the sample
    /// modules (as every project that imports samples/SampleModules.targets gets them).
    /// </summary>
    public static string DefaultModulesFolder => Path.Combine(AppContext.BaseDirectory, "hotmodules");

    /// <summary>
    /// The signing key when none is given: a key of this machine's own beside the builder, in its build output,
    /// which is not tracked; made on the first build that signs a payload.
    /// </summary>
    public static string DefaultSigningKeyFile => Path.Combine(AppContext.BaseDirectory, "hot-update-signing-key.pem");

    /// <summary>The app's key tables, copied beside the builder with the app's built-in resources.</summary>
    public static string DefaultDeploySettingFile => Path.Combine(AppContext.BaseDirectory, "Resources", "GameSetting", "DeploySetting.json");

    /// <summary>The hot-update payload transforms of a build: "hot-update-payload" and "hot-update-signature".</summary>
    public static HotUpdateTransforms Create(ContentBuildRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return HotUpdateTransforms.FromFiles(request.SigningKeyFile ?? DefaultSigningKeyFile, DefaultDeploySettingFile);
    }
}
