namespace AssetPackages;

/// <summary>How a loaded scene joins the running one.</summary>
public enum SceneLoadMode
{
    /// <summary>It replaces every object not kept across loads.</summary>
    Single = 0,

    /// <summary>It is placed beside what is there.</summary>
    Additive = 1,
}
