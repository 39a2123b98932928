namespace GameBase;

/// <summary>The core services of the MiniGame build; the holder never chooses it in this build.</summary>
public class CoreComponent_MiniGame : CoreComponent
{
}
