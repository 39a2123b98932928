namespace Tolvane.ContentBuilder;

/// <summary>What to build and where.</summary>
public sealed class ContentBuildRequest
{
    /// <summary>The source folder, with "content.json" and the files it names.</summary>
    public required string SourceFolder { get; init; }

    /// <summary>Where the host tree ("GameRes/...") is written; what is there already stays.</summary>
    public required string OutputFolder { get; init; }

    /// <summary>Where the built-in copy (one folder per package) is written; null: none.</summary>
    public string? BuiltinFolder { get; init; }

    /// <summary>
    /// Where sources under "hotmodules/" are read from instead of the source folder: the built hot-update modules.
    /// Null: <see cref="TransformRegistry.DefaultModulesFolder"/>.
    /// </summary>
    public string? ModulesFolder { get; init; }

    /// <summary>The private key the hot-update payloads are signed with (PKCS#8 PEM, made there on first use). Null: <see cref="TransformRegistry.DefaultSigningKeyFile"/>.</summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>The transforms raw files may name. Null: those of <see cref="TransformRegistry.Create"/> for this request.</summary>
    public IReadOnlyList<IRawFileTransform>? Transforms { get; init; }
}
