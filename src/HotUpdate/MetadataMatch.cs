namespace HotUpdate;

/// <summary>How an ahead-of-time metadata image must relate to the code it supplements.</summary>
public enum MetadataMatch
{
    /// <summary>The image may describe more than the app was built with; only its own soundness is checked.</summary>
    Superset = 1,
}
