namespace Tolvane.ContentBuilder;

/// <summary>The transforms the command line knows. The hot-update payload packer registers itself here.</summary>
public static class TransformRegistry
{
    /// <summary>The transforms of a command-line build.</summary>
    public static IReadOnlyList<IRawFileTransform> Default { get; } = [];
}
