using Tolvane;

namespace GameBase;

/// <summary>A plain singleton kept for the hot-update modules; it has no members of its own.</summary>
public sealed class WindowResolutionManager : LSingleInstance<WindowResolutionManager>
{
}
