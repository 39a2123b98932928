// The binders of the game's UI packages, run once when each package is first loaded. These packages use only the
// runtime's own elements, so there is nothing to bind yet; a package with components of its own binds them here.

namespace Lobby
{
    /// <summary>The binder of the UI package "Lobby".</summary>
    public static class LobbyBinder
    {
        /// <summary>Counts its runs, so that a test can see it ran once.</summary>
        public static int Runs { get; private set; }

        /// <summary>Binds the package's own components.</summary>
        public static void BindAll() => Runs++;
    }
}

namespace Common
{
    /// <summary>The binder of the UI package "Common".</summary>
    public static class CommonBinder
    {
        /// <summary>Counts its runs, so that a test can see it ran once.</summary>
        public static int Runs { get; private set; }

        /// <summary>Binds the package's own components.</summary>
        public static void BindAll() => Runs++;
    }
}
