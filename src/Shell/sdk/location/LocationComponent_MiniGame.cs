namespace GameBase;

/// <summary>Location of the MiniGame build; the holder never chooses it in this build.</summary>
public class LocationComponent_MiniGame : LocationComponent
{
}
