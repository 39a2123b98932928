namespace GameBase;

/// <summary>The core services of the IOS build; the holder never chooses it in this build.</summary>
public class CoreComponent_IOS : CoreComponent
{
}
