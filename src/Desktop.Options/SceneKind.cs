namespace Desktop;

/// <summary>The scenes the executable can show.</summary>
public enum SceneKind
{
    /// <summary>The app: the start scene with the launcher.</summary>
    Launcher,

    /// <summary>The window test scene: text, a moving bar and a button.</summary>
    Test,
}
