namespace OrvelGame;

/// <summary>A scene of the games as the hot-update modules describe it.</summary>
public class SceneConfig
{
    /// <summary>Describes a scene.</summary>
    public SceneConfig(string idx, string sceneName, List<int> showLevel, string resPoolName)
    {
        Idx = idx;
        SceneName = sceneName;
        ShowLevel = showLevel;
        ResPoolName = resPoolName;
    }

    /// <summary>Its id.</summary>
    public string Idx { get; }

    /// <summary>The scene's name.</summary>
    public string SceneName { get; }

    /// <summary>The levels it shows.</summary>
    public List<int> ShowLevel { get; }

    /// <summary>The name of its resource pool.</summary>
    public string ResPoolName { get; }
}
