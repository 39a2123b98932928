namespace GameBase;

/// <summary>App Store purchases of the iOS build; the holder never chooses it in this build.</summary>
public class AppStoreComponent_IOS : AppStoreComponent
{
}
