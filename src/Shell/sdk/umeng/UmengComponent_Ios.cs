namespace GameBase;

/// <summary>Analytics of the iOS build; the holder never chooses it in this build.</summary>
public class UmengComponent_Ios : UmengComponent
{
}
