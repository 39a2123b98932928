namespace GameBase;

/// <summary>The YSDK component of Android installs from the "yyb" store; it behaves as the neutral one (no Java manager).</summary>
public class YsdkComponent_Android : YsdkComponent
{
}
