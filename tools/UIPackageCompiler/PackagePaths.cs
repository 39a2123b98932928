namespace Tolvane.UIPackageCompiler;

/// <summary>Where the files of UI package P lie in the game's asset package, as the app's package manager looks for them.</summary>
public static class PackagePaths
{
    /// <summary>The folder of all UI packages.</summary>
    public const string Root = "Assets/Res/RKUI/";

    /// <summary>"Assets/Res/RKUI/" + P + "/": the folder of package P.</summary>
    public static string Folder(string packageName) => Root + packageName + "/";

    /// <summary>"Assets/Res/RKUI/" + P + "/" + P + "_zeph.bytes": the description of package P.</summary>
    public static string Description(string packageName) => Folder(packageName) + packageName + "_zeph.bytes";

    /// <summary>"Assets/Res/RKUI/" + P + "/" + P + "_" + N + E: the file of item asset N (extension E, with its dot) of package P.</summary>
    public static string Item(string packageName, string assetName, string extension) =>
        Folder(packageName) + packageName + "_" + assetName + extension;
}
