namespace GameBase;

/// <summary>Sharing of the iOS build; the holder never chooses it in this build.</summary>
public class ShareComponent_Ios : ShareComponent
{
}
