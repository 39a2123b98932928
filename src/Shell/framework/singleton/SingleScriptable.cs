using System.Reflection;
using Engine;

namespace Tolvane;

/// <summary>
/// A settings asset loaded on first access from the built-in resources, at the path named by the
/// <see cref="ScriptablePathAttribute"/> declared on the settings class itself.
/// </summary>
public abstract class SingleScriptable<T> : ISingleInstance
    where T : SingleScriptable<T>
{
    private static T? _instance;

    /// <summary>The settings asset; null while it is missing from the built-in resources (the next access looks again).</summary>
    public static T? Instance
    {
        get
        {
            if (_instance != null)
            {
                return _instance;
            }

            _instance = LoadOrCreate();
            return _instance;
        }
    }

    private static T? LoadOrCreate()
    {
        ScriptablePathAttribute? path = GetFilePath();
        if (path == null)
        {
            EngineLog.Info("T");
            throw new ArgumentNullException("SingleScriptable: 请指定单例存档路径");
        }

        if (!path.IsBuilt)
        {
            throw new InvalidOperationException("非内置资源，需要游戏初始化时自动创建!" + path.FilePath);
        }

        return BuiltinResources.LoadSettings<T>(path.FilePath);
    }

    private static ScriptablePathAttribute? GetFilePath() =>
        typeof(T).GetCustomAttribute<ScriptablePathAttribute>(inherit: false);
}
