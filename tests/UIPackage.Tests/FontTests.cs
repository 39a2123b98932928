/*
 * Checks how the font name on a text leads to the font it is drawn with. A text without a font in
 * its source gets Runtime.DefaultFontName, so the tests set that before they make the dialog. The
 * name is looked up among the registered fonts for drawing, so a registration may come later. In
 * the dialog, "title" names no font and "label" names "Kai", which is not registered here.
 */
using Engine;

namespace UIPackage.Tests;

public sealed class FontTests : UiTest
{
    /// <summary>
    /// The bytes are no real font; the tests only compare which object arrives.
    /// </summary>
    private readonly FontResource _han = new("Han", [1, 2, 3, 4]);

    [Fact]
    public void Texts_that_name_no_font_take_the_default_name_and_draw_with_the_font_registered_under_it()
    {
        Runtime.DefaultFontName = "Han";
        Runtime.RegisterFont(new PackageFont("Han", _han), "Han");

        SceneObject dialog = MakeDialog();
        Host.RunFrame(1f / 60);

        Assert.Equal("Han", dialog.FindChild("title")!.Get<UiText>()!.FontName);
        Assert.Same(_han, Drawn("title").Font);
        Assert.Equal("Kai", Drawn("label").FontName);
        // An unregistered name gives no font at all, even though the default font is registered.
        Assert.Null(Drawn("label").Font);
        Assert.Equal("Han", Runtime.FindFont("Han")!.Name);
    }

    [Fact]
    public void A_font_registered_after_the_texts_were_made_reaches_them_in_the_next_frame()
    {
        Runtime.DefaultFontName = "Han";
        MakeDialog();

        Runtime.RegisterFont(new PackageFont("Han", _han), "Han");
        Host.RunFrame(1f / 60);

        Assert.Same(_han, Drawn("title").Font);
    }

    [Fact]
    public void Registrations_outlive_an_engine_host_and_serve_the_next_one()
    {
        // The first host is ended before the next one is created, so the registration is made
        // while no host is running.
        Host.Dispose();
        Runtime.DefaultFontName = "Han";
        Runtime.RegisterFont(new PackageFont("Han", _han), "Han");

        using EngineHost next = EngineHost.CreateHeadless(backend: new HeadlessBackend(1334, 750));
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        Add(Common);
        Add(Lobby).MakeObject("Dialog", canvas.Owner);
        next.RunFrame(1f / 60);

        Assert.Same(_han, next.LastOutput.UiItems.ToArray().Single(i => i.Owner.Name == "title").Font);
        Assert.Same(_han, next.Fonts.Find("Han"));
    }

    [Fact]
    public void A_font_without_a_file_is_registered_and_its_texts_fall_back_to_the_engine_font()
    {
        Runtime.DefaultFontName = "Han";

        Runtime.RegisterFont(new PackageFont("Han", null), "Han");
        MakeDialog();
        Host.RunFrame(1f / 60);

        Assert.Null(Runtime.FindFont("Han")!.Source);
        // The runtime keeps the registration, but without a source there is nothing to hand to the
        // engine's fonts.
        Assert.False(Host.Fonts.Contains("Han"));
        Assert.Equal("Han", Drawn("title").FontName);
        Assert.Null(Drawn("title").Font);
    }

    [Fact]
    public void A_second_registration_under_a_name_replaces_the_first()
    {
        var other = new FontResource("Other", [9]);
        Runtime.RegisterFont(new PackageFont("Han", _han), "Han");

        Runtime.RegisterFont(new PackageFont("Other", other), "Han");

        Assert.Same(other, Runtime.FindFont("Han")!.Source);
        Assert.Same(other, Host.Fonts.Find("Han"));
        // Fonts are found by the name they were registered under, not by the name they carry
        // themselves.
        Assert.Null(Runtime.FindFont("Other"));
    }
}
