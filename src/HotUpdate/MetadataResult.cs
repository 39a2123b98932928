namespace HotUpdate;

/// <summary>The outcome of an ahead-of-time metadata supplement; the member name is what a log line shows.</summary>
public enum MetadataResult
{
    /// <summary>The image is a readable assembly image and was taken.</summary>
    Accepted = 0,

    /// <summary>No bytes were given.</summary>
    EmptyImage = 1,

    /// <summary>The bytes are not a portable executable image at all.</summary>
    NotAnImage = 2,

    /// <summary>The image's headers promise more bytes than were given (a cut-off download, for example).</summary>
    TruncatedImage = 3,

    /// <summary>A portable executable image without .NET metadata (native code).</summary>
    NoMetadata = 4,

    /// <summary>The image carries metadata, but it cannot be read.</summary>
    BadMetadata = 5,

    /// <summary>Readable metadata of a module without an assembly manifest, which cannot be loaded on its own.</summary>
    NotAnAssembly = 6,

    /// <summary>The matching mode asked for is not one this runtime knows.</summary>
    UnknownMatchMode = 7,
}
