namespace GameBase;

/// <summary>WeChat of the iOS build; the holder never chooses it in this build.</summary>
public class WeChatComponent_Ios : WeChatComponent
{
}
