namespace HotUpdate;

/// <summary>
/// Ahead-of-time metadata images: the extra metadata that code modules need on a runtime that compiles ahead of time.
/// This runtime compiles on demand and needs nothing from them, so a supplement checks that the image is sound and
/// reports it; the result codes are those a runtime that uses the images gives for the same bytes.
/// </summary>
public static class AotMetadata
{
    /// <summary>Supplements the metadata of one image; callable from any thread, also while modules load.</summary>
    public static MetadataResult Supplement(byte[] image, MetadataMatch match)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (match != MetadataMatch.Superset)
        {
            return MetadataResult.UnknownMatchMode;
        }

        return AssemblyImage.Inspect(image, out _);
    }
}
