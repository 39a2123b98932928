namespace GameBase;

/// <summary>What to share: a link, a picture or a mini program (the numbers' meanings are the Java side's).</summary>
public sealed class ShareContent
{
    /// <summary>The kind of content.</summary>
    public int type;

    /// <summary>Where to share it.</summary>
    public int shareType;

    /// <summary>The link.</summary>
    public string? url;

    /// <summary>The link's icon.</summary>
    public string? iconUrl;

    /// <summary>A picture file.</summary>
    public string? imgfile;

    /// <summary>The title.</summary>
    public string? title;

    /// <summary>The description.</summary>
    public string? desc;

    /// <summary>The caller's tag, given back in the <see cref="ShareResult"/>.</summary>
    public string? shareTag;

    /// <summary>The mini program's page.</summary>
    public string? miniPath;

    /// <summary>The mini program's id.</summary>
    public string? miniUserId;

    /// <summary>Extra parameters.</summary>
    public string? shareParam;

    /// <summary>A picture by id.</summary>
    public string? imageUrlId;
}
