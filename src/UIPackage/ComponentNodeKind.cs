namespace UIPackage;

/// <summary>What one element of a component is; the values are also the node codes of the description format.</summary>
public enum ComponentNodeKind : byte
{
    /// <summary>An empty element that only holds and places its children.</summary>
    Group = 0,

    /// <summary>An image item, or a plain colour.</summary>
    Image = 1,

    /// <summary>A run of text.</summary>
    Text = 2,

    /// <summary>A clickable element, optionally showing an image item or a colour.</summary>
    Button = 3,
}
