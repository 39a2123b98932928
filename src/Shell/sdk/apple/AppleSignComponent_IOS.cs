namespace GameBase;

/// <summary>Apple sign-in of the iOS build; the holder never chooses it in this build.</summary>
public class AppleSignComponent_IOS : AppleSignComponent
{
}
