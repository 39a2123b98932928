namespace Desktop.Tests;

public class OpenGLProbeTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("3.3 (Core Profile) Mesa 20.0.8", true)]
    [InlineData("4.6.0 NVIDIA 535.54.03", true)]
    [InlineData("3.2.0 Build 10.18", false)]
    [InlineData("1.4 (4.5 Mesa 22.3.6)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAVersionOf33OrLaterWillDo(string? version, bool enough)
    {
        // An indirect context names its own old version first and the driver's behind it; the first one counts.
        Assert.Equal(enough, OpenGLProbe.AtLeast33(version));
    }
}
