namespace GameBase;

/// <summary>Location of the Ios build; the holder never chooses it in this build.</summary>
public class LocationComponent_Ios : LocationComponent
{
}
