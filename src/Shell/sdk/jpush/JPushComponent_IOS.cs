namespace GameBase;

/// <summary>The push service of the iOS build; the holder never chooses it in this build.</summary>
public class JPushComponent_IOS : JPushComponent
{
}
