using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using AssetPackages;
using Tolvane.UIPackageCompiler;

namespace Tolvane.ContentBuilder;

/// <summary>
/// Builds the content host's tree from a source folder: the app-version file, the resource-version files and, per
/// package, its version file, its manifest and its files (named by their SHA-256, so a changed asset changes one
/// file name and nothing else); optionally the built-in copy shipped with the app. The same source always gives
/// the same bytes.
/// </summary>
public static class ContentBuild
{
    /// <summary>The description's file name in the source folder.</summary>
    public const string DescriptionFileName = "content.json";

    /// <summary>The platform folder the app reads ("GameRes/VERSION/Bundles/Android").</summary>
    public const string PlatformFolder = "Android";

    /// <summary>The app-version file, relative to the output folder.</summary>
    public const string AppVersionFile = "GameRes/GameConfig/AndroidAppVersion.ver";

    /// <summary>The resource-version file.</summary>
    public const string ResourceVersionFile = "ResVersionName.version";

    /// <summary>The resource-version file of a test build.</summary>
    public const string DebugResourceVersionFile = "ResVersionName_Debug.version";

    private static readonly UTF8Encoding s_Utf8 = new(false);

    /// <summary>Builds; <see cref="InvalidDataException"/> names the first problem of the source, before anything is written.</summary>
    public static ContentBuildResult Run(ContentBuildRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (SigningKeyProblem(request) is { } keyProblem)
        {
            throw new InvalidDataException(keyProblem);
        }

        string source = Path.GetFullPath(request.SourceFolder);
        ContentDescription description = ContentDescription.Read(Path.Combine(source, DescriptionFileName));
        CheckTop(description);
        using HotUpdateTransforms? registered = request.Transforms is null ? TransformRegistry.Create(request) : null;
        IReadOnlyList<IRawFileTransform> given = request.Transforms ?? registered!.All;
        var transforms = new Dictionary<string, IRawFileTransform>(StringComparer.Ordinal);
        foreach (IRawFileTransform transform in given)
        {
            transforms[transform.Name] = transform;
        }

        var sources = new SourceFolders(source, Path.GetFullPath(request.ModulesFolder ?? TransformRegistry.DefaultModulesFolder));
        List<PackagePlan> plans = description.Packages
            .Select(p => PackagePlan.Make(p, description.ResourceVersion, sources, transforms))
            .ToList();

        string output = Path.GetFullPath(request.OutputFolder);
        string? publicKey = registered?.PublicKey;
        if (publicKey is not null)
        {
            // For the run that uses this content (it is no secret); the app never reads it from the host.
            Write(Path.Combine(output, HotUpdateTransforms.PublicKeyFileName), s_Utf8.GetBytes(publicKey + "\n"));
        }

        string resources = Path.Combine(output, "GameRes", description.AssetVersion, "Bundles", PlatformFolder);
        Write(Path.Combine(output, AppVersionFile), AppVersionBytes(description.AppVersion!));
        var built = new List<BuiltPackage>();
        foreach (PackagePlan plan in plans)
        {
            string folder = Path.Combine(resources, plan.Name);
            plan.WriteTo(folder, shippedOnly: false);
            IReadOnlyList<string> shipped = [];
            if (request.BuiltinFolder is not null)
            {
                shipped = plan.WriteTo(Path.Combine(Path.GetFullPath(request.BuiltinFolder), plan.Name), shippedOnly: true);
            }

            built.Add(new BuiltPackage(plan.Name, description.ResourceVersion, folder, plan.Manifest, shipped));
        }

        // The app uses the version file's body as it is, so no line break follows the version.
        byte[] version = s_Utf8.GetBytes(description.ResourceVersion);
        Write(Path.Combine(resources, ResourceVersionFile), version);
        Write(Path.Combine(resources, DebugResourceVersionFile), version);
        return new ContentBuildResult(resources, built, publicKey, registered?.NewSigningKeyFile);
    }

    /// <summary>
    /// Why the request's signing key must not be used, or null: a key inside the output folder would be served by the
    /// content host to anyone, one inside the built-in folder shipped with every app. Links are followed on both sides.
    /// </summary>
    public static string? SigningKeyProblem(ContentBuildRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        string key = SourcePaths.Resolve(request.SigningKeyFile ?? TransformRegistry.DefaultSigningKeyFile);
        foreach ((string what, string? folder) in new[] { ("output folder", request.OutputFolder), ("built-in folder", request.BuiltinFolder) })
        {
            if (folder is not null && SourcePaths.IsInside(folder, key))
            {
                return $"the signing key {key} lies inside the {what} {Path.GetFullPath(folder)}, whose files are published; keep the private key outside it";
            }
        }

        return null;
    }

    /// <summary>The app-version file: the four records, keys as the app reads them.</summary>
    internal static byte[] AppVersionBytes(AppVersionRecords records) =>
        JsonSerializer.SerializeToUtf8Bytes(records, AppVersionOptions);

    private static readonly JsonSerializerOptions AppVersionOptions =
        new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    internal static string Sha256Name(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static void CheckTop(ContentDescription description)
    {
        Require(SafeName.Problem(description.AssetVersion, "\"assetVersion\""));
        Require(SafeName.Problem(description.ResourceVersion, "\"resourceVersion\""));
        AppVersionRecords records = description.AppVersion ?? throw new InvalidDataException("\"appVersion\" is missing.");
        foreach ((string key, AppVersionRecord? record) in new[]
                 {
                     ("KeloVer", records.KeloVer), ("KeloTestVer", records.KeloTestVer),
                     ("VossaVer", records.VossaVer), ("VossaTestVer", records.VossaTestVer),
                 })
        {
            if (record is null)
            {
                throw new InvalidDataException($"\"appVersion\" has no \"{key}\" record.");
            }
        }

        if (description.Packages.Count == 0)
        {
            throw new InvalidDataException("\"packages\" is empty.");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (PackageDescription package in description.Packages)
        {
            Require(SafeName.Problem(package.Name, "Package name"));
            if (!names.Add(package.Name))
            {
                throw new InvalidDataException($"Package '{package.Name}' is described twice.");
            }
        }
    }

    private static void Require(string? problem)
    {
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
    }
}
