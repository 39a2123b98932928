namespace AssetPackages;

/// <summary>Whether a scene gets a physics world of its own; this engine has no physics, so it is only recorded.</summary>
public enum ScenePhysicsMode
{
    /// <summary>The shared world.</summary>
    None = 0,

    /// <summary>A 2D world of its own.</summary>
    Local2D = 1,

    /// <summary>A 3D world of its own.</summary>
    Local3D = 2,
}
