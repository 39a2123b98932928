using System.Reflection;
using Tolvane;

namespace GameBase;

/// <summary>The registry of loaded code modules: the two hot-update modules and the shell's own.</summary>
public sealed class AssemblyManager : LSingleInstance<AssemblyManager>
{
    /// <summary>Name of the hot-update module with the entry point.</summary>
    public const string OrvelGameName = "OrvelGame";

    /// <summary>Name of the hot-update module of game data.</summary>
    public const string GameDataName = "GameData";

    /// <summary>The loaded module named "OrvelGame"; null until registered.</summary>
    public Assembly? OrvelGame { get; private set; }

    /// <summary>The loaded module named "GameData"; null until registered.</summary>
    public Assembly? GameData { get; private set; }

    /// <summary>The shell's own module, the one that defines this class.</summary>
    public Assembly? GameBase { get; private set; }

    /// <summary>Takes the modules named "OrvelGame" and "GameData" out of the list; a later one of a name replaces an earlier one, others are ignored.</summary>
    public void RegisterAssembly(IEnumerable<Assembly?> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (Assembly? assembly in assemblies)
        {
            switch (assembly?.GetName().Name)
            {
                case OrvelGameName:
                    OrvelGame = assembly;
                    break;
                case GameDataName:
                    GameData = assembly;
                    break;
            }
        }
    }

    /// <inheritdoc />
    public override void OnNew()
    {
        GameBase = typeof(AssemblyManager).Assembly;
    }
}
