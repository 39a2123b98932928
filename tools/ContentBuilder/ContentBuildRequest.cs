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

    /// <summary>The transforms raw files may name.</summary>
    public IReadOnlyList<IRawFileTransform> Transforms { get; init; } = TransformRegistry.Default;
}
