using Engine;

namespace Desktop;

/// <summary>What the executable shows once the engine runs: it builds its scene objects in the running host.</summary>
public interface IAppScene
{
    /// <summary>Builds the scene in the host before its first frame.</summary>
    void Start(EngineHost host);
}
