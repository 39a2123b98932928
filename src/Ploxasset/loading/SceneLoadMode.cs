namespace AssetPackages;

/// <summary>How a loaded scene joins the running one.</summary>
public enum SceneLoadMode
{
    /// <summary>It replaces every object not kept across loads.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "A single scene as against an additive one, the name scene loaders give the mode; callers pass it by name.")]
    Single = 0,

    /// <summary>It is placed beside what is there.</summary>
    Additive = 1,
}
